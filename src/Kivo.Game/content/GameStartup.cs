using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;

/// <summary>
/// The game's start-up hook, called by the desktop program once the world is up: installs the
/// desktop cloud, social and design-analytics services on the run's data directory, registers the stage builders
/// and loads the boot stage.
/// </summary>
public sealed class GameStartup : IGameEntry
{
    public void Start(World world, GameLaunch launch) => Install(world, launch);

    public static void Install(World world, GameLaunch launch)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(launch);
        GamePlatform.Cloud = new DesktopCloudServices(launch.DataDirectory);
        GamePlatform.Social = new DesktopSocialSdk(launch.DataDirectory, DesktopSocialSdk.StartupTimeFromSettings());
        GamePlatform.DesignAnalytics = new FileDesignAnalytics(launch.DataDirectory);
        BattleOptions.Demo = launch.Demo;
        UserReporting.RunSummarySource = w => RunSummary.Line(w, w.Clock.FrameCount, new GameStartup());
        if (launch.LevelPreviews) LevelPreviewWalk.Begin(world);

        var boot = new BootStage();
        world.Stages.Register(boot);
        // A "Gameplay" builder registered beforehand (a lighter stand-in in tests) is kept.
        if (!world.Stages.IsRegistered(BattleStage.StageName)) BattleStage.Register(world);
        world.Stages.Load(boot.Name, StageLoadMode.Single);
    }

    /// <summary>1 when a level-preview walk failed or was cut short, else 0.</summary>
    public int ExitCode(World world)
    {
        var walk = world.FindFirst<LevelPreviewWalk>(includeInactive: true);
        return walk is not null && (walk.Failed || !walk.Finished) ? 1 : 0;
    }

    /// <summary>Reports the top screen as the stage (the battle is adopted out of its own stage) and the services' state.</summary>
    public void AddSummary(World world, IDictionary<string, string> summary)
    {
        var check = world.FindFirst<GameManager>(includeInactive: true)?.DependencyCheck;
        summary["services"] = GameManager.ServicesOK ? "available"
            : check is null || !check.IsCompleted ? "waiting"
            : check.IsCompletedSuccessfully ? check.Result.ToString() : "failed";
        var manager = world.FindFirst<SceneManager>(includeInactive: true);
        if (manager is not null && manager.VisibleScenes.Count > 0) summary["stage"] = manager.VisibleScenes[^1].SceneObject.Name;
        BattleRecorder.AddSummary(world, summary);
        BattleHud.AddSummary(world, summary);
    }
}
