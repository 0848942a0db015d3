using Kivo.Engine.Core;
using Kivo.Engine.Hosting;

namespace Kivo.Game.Tests.framework;

/// <summary>A screen that records what the manager asks of it and can hold its animations back.</summary>
public interface IRecordingScreen
{
    string Label { get; set; }
    bool HoldIn { get; set; }
    bool HoldOut { get; set; }
}

/// <summary>What both recording screens do: log each call and say whether to report at once.</summary>
internal static class Recorder
{
    public static void Note(IRecordingScreen screen, string what) => RecordingScene.Calls.Add($"{screen.Label}.{what}");

    /// <summary>Logs the in-animation; true when the screen should report its end at once.</summary>
    public static bool In(IRecordingScreen screen)
    {
        Note(screen, "In");
        return !screen.HoldIn;
    }

    public static bool Out(IRecordingScreen screen)
    {
        Note(screen, "Out");
        return !screen.HoldOut;
    }
}

public sealed class RecordingScene : Scene, IRecordingScreen
{
    public static readonly List<string> Calls = new();

    public string Label { get; set; } = "scene";
    public bool HoldIn { get; set; }
    public bool HoldOut { get; set; }

    public override void Init(object? data) => Recorder.Note(this, $"Init({data})");
    public override void OnBackButtonPressed() => Recorder.Note(this, "Back");
    public override void AnimateIn() { if (Recorder.In(this)) base.AnimateIn(); }
    public override void AnimateOut() { if (Recorder.Out(this)) base.AnimateOut(); }
    public void FinishIn() => SceneManager.Instance.OnSceneAnimatedIn(this);
}

public sealed class RecordingPopup : Popup, IRecordingScreen
{
    public string Label { get; set; } = "popup";
    public bool HoldIn { get; set; }
    public bool HoldOut { get; set; }

    public override void Init(object? data) => Recorder.Note(this, $"Init({data})");
    public override void OnBackButtonPressed() => Recorder.Note(this, "Back");
    public override void AnimateIn() { if (Recorder.In(this)) base.AnimateIn(); }
    public override void AnimateOut() { if (Recorder.Out(this)) base.AnimateOut(); }
    public void FinishOut() => SceneManager.Instance.OnSceneAnimatedOut(this);
}

/// <summary>
/// A headless world with a "Gameplay" stage builder whose screen the test chooses, plus helpers
/// to place screens in stages that are already loaded when the manager is created.
/// </summary>
public sealed class ScreenBench : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly CapturingLogSink Log = new();
    public int GameplayLoads;

    /// <summary>Builds the screen of each "Gameplay" load (default: an alive-after-close scene).</summary>
    public Func<World, SceneBase?> GameplayScreen;

    public ScreenBench(float frameTime = 1f / 60f)
    {
        Host = new HeadlessHost(frameTime);
        RecordingScene.Calls.Clear();
        GameplayScreen = w => Make<RecordingScene>(w, "gameplay", alive: true);
        World.Stages.Register("Gameplay", _ =>
        {
            GameplayLoads++;
            new SceneObject(World, "gameplay-extra");
            GameplayScreen(World);
        });
    }

    public World World => Host.World;

    public SceneManager Manager => SceneManager.Instance;

    public List<string> Calls => RecordingScene.Calls;

    public static T Make<T>(World world, string label, bool alive = true, bool holdIn = false, bool holdOut = false)
        where T : SceneBase, IRecordingScreen, new()
    {
        var root = new SceneObject(world, "root-" + label);
        var screen = new SceneObject(world, "screen-" + label, root.Transform).AddComponent<T>();
        screen.Label = label;
        screen.aliveAfterClose = alive;
        screen.HoldIn = holdIn;
        screen.HoldOut = holdOut;
        return screen;
    }

    /// <summary>Puts a screen in its own loaded stage before the manager exists (it adopts it at creation).</summary>
    public T Preloaded<T>(string stageName, string label, bool alive = true, bool holdIn = false, bool holdOut = false)
        where T : SceneBase, IRecordingScreen, new()
    {
        var previous = World.ActiveStage;
        World.ActiveStage = World.CreateStage(stageName);
        try
        {
            return Make<T>(World, label, alive, holdIn, holdOut);
        }
        finally
        {
            World.ActiveStage = previous;
        }
    }

    /// <summary>The screen currently held under "Gameplay".</summary>
    public T Held<T>(string name = "Gameplay") where T : SceneBase => (T)Manager.HeldScenes[name];

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
    }
}
