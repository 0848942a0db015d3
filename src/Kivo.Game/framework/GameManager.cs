using Kivo.Engine.Core;

namespace Kivo;

/// <summary>
/// Boot component of the first stage: aims for 60 frames per second, starts the cloud services'
/// dependency check and the social SDK, then polls <see cref="ServicesOK"/> each frame and, the
/// first time it is set, opens the battle additively through the scene manager and disables itself.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    public const int TargetFrameRate = 60;

    // Written once (false to true) by the check's continuation on a worker thread, read by the main thread.
    private static volatile bool servicesOK;

    // Bumped by every reset so a continuation left over from an earlier run cannot set the flag of the next.
    private static int generation;

    /// <summary>Longest the boot waits for the code warm-up before opening the battle anyway.</summary>
    public const double MaxWarmupWaitSeconds = 4;

    static GameManager() => StaticState.Register(static () =>
    {
        Interlocked.Increment(ref generation);
        servicesOK = false;
        CodeReady = null;
    });

    /// <summary>
    /// Code the host compiles ahead on background threads (set at start-up in the window): the
    /// battle opens once it is done, or after <see cref="MaxWarmupWaitSeconds"/>, so its first
    /// frames do not compile on the main thread.
    /// </summary>
    public static Task? CodeReady { get; set; }

    public static bool ServicesOK
    {
        get => servicesOK;
        set => servicesOK = value;
    }

    /// <summary>The dependency check started at creation; the boot screen reads its outcome to say what it waits for.</summary>
    public Task<DependencyStatus>? DependencyCheck { get; private set; }

    /// <summary>The continuation attached to <see cref="DependencyCheck"/>.</summary>
    public Task? ServicesContinuation { get; private set; }

    protected override void OnCreated()
    {
        World.Clock.TargetFrameRate = TargetFrameRate;

        var cloud = GamePlatform.Cloud;
        var analytics = cloud.Analytics;
        var runGeneration = Volatile.Read(ref generation);
        // Through the run's outside readings: a replay gets the recorded status and checks nothing.
        DependencyCheck = World.Outside.Result("cloud services check", cloud.CheckAndFixDependenciesAsync, OutsideCodecs.Named<DependencyStatus>());
        ServicesContinuation = DependencyCheck.ContinueWith(
            task => OnDependenciesChecked(task, analytics, runGeneration),
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);

        GamePlatform.Social.Init();
    }

    // Worker thread.
    private static void OnDependenciesChecked(Task<DependencyStatus> task, ICloudAnalytics analytics, int runGeneration)
    {
        if (!task.IsCompletedSuccessfully)
        {
            // Not a status, so say why: the boot screen stays up and shows the failure too.
            Log.Error($"Cloud services dependency check failed: {task.Exception?.GetBaseException().Message ?? "cancelled"}");
            return;
        }
        if (task.Result != DependencyStatus.Available) return;
        if (Volatile.Read(ref generation) != runGeneration) return;
        analytics.SetAnalyticsCollectionEnabled(true);
        servicesOK = true;
    }

    private Func<bool>? readyToOpen;

    protected override void OnFrame()
    {
        // The worker threads' results (the check's flag, the code compiled ahead), seen in the
        // frame a replay sees them too.
        readyToOpen ??= () => ServicesOK && !(CodeReady is { IsCompleted: false } && World.Clock.RealTime < MaxWarmupWaitSeconds);
        if (!World.Outside.Arrived("battle may open", readyToOpen)) return;
        Enabled = false;
        SceneManager.Instance.OpenScene(SceneID.Gameplay, null, SceneOpenType.Additive);
    }
}
