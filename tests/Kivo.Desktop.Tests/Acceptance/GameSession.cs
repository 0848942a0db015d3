using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.UI;

namespace Kivo.Desktop.Tests.Acceptance;

/// <summary>
/// The game as the desktop program starts it headless (same platform install, same start-up hook
/// found the same way), with the frames driven by the test so it can click and press keys.
/// </summary>
internal sealed class GameSession : IDisposable
{
    // A guard against a hang, not a timing check: a slow machine only takes longer to get there.
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    /// <param name="record">Records the session as the desktop program does with --record (see <see cref="Recorder"/>).</param>
    public GameSession(string dataDirectory, bool demo, int seed = 1, bool record = false)
    {
        Host = new HeadlessHost(seed: seed);
        DesktopPlatform.InstallHeadless(Host.World, dataDirectory);
        Game = GameEntryLocator.Find() ?? throw new InvalidOperationException("the game assembly has no start-up hook");
        var launch = new GameLaunch(dataDirectory, seed, demo, Headless: true);
        if (record) Recorder = SessionRecordingSetup.Attach(Host.World, Game, launch);
        Game.Start(Host.World, launch);
    }

    public Kivo.Engine.Hosting.Recording.SessionRecorder? Recorder { get; }

    /// <summary>Ends the session as the desktop program does (the game's last save, the summary line) and writes its recording to <paramref name="path"/>.</summary>
    public string FinishRecording(string path)
    {
        Game.Finish(World);
        var line = SummaryLine();
        File.WriteAllBytes(path, Recorder!.Finish(line));
        return line;
    }

    public HeadlessHost Host { get; }

    public IGameEntry Game { get; }

    public World World => Host.World;

    /// <summary>The battle screen on top once the scene manager has finished showing it, else null.</summary>
    public BattleScreen? ShownBattle
    {
        get
        {
            if (!SceneManager.Initialized) return null;
            var manager = SceneManager.Instance;
            if (manager.CurrentAction is not null || manager.VisibleScenes.Count == 0) return null;
            return manager.VisibleScenes[^1] as BattleScreen;
        }
    }

    /// <summary>Runs frames until the condition holds, at most <paramref name="maxFrames"/>; worker threads get a moment between frames.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        var deadline = DateTime.UtcNow + Patience;
        for (var i = 0; i < maxFrames && DateTime.UtcNow < deadline; i++)
        {
            if (condition()) return true;
            Host.Step();
            if ((i & 15) == 0) Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>A mouse click in the middle of a widget: down one frame, up the next.</summary>
    public void Click(RectTransform widget)
    {
        var r = widget.GetScreenRect();
        Host.Input.PointerDown(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
        Host.Step();
        Host.Input.PointerUp();
        Host.Step();
    }

    /// <summary>
    /// Clicks a widget once the pointer can reach it: nothing above it (the fading splash, a
    /// popup's shield still fading out) takes the press. False when that never happens.
    /// </summary>
    public bool ClickWhenReachable(RectTransform widget)
    {
        var events = World.GetSystem<EventSystem>();
        bool Reachable()
        {
            var r = widget.GetScreenRect();
            var hit = events.Raycast(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
            return hit is not null && (hit.Transform == widget.Transform || hit.Transform.IsChildOf(widget.Transform));
        }
        if (!RunUntil(Reachable, 600)) return false;
        Click(widget);
        return true;
    }

    public string SummaryLine() => RunSummary.Line(World, Host.FramesRun, Game);

    public void Dispose() => Host.Dispose();
}
