using System.Globalization;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Hosting.Recording;
using Kivo.Engine.Input;
using Kivo.Engine.Physics;
using Kivo.Engine.Platform;
using Kivo.Engine.Raylib.Hosting;
using Kivo.Engine.Rendering;

namespace Kivo.Desktop;

/// <summary>
/// Plays a recording back (--replay): checks the file and the build, makes a temporary data
/// directory from the recorded start files (the player's own is never opened), starts the game
/// as it was launched with the recorded seed, wall clock and culture, and runs the recorded
/// frames — headless as fast as they go, in the window at their speed with Space to pause and
/// Right / Left to change the speed. It then prints the summary line and whether the replay
/// followed the recording: every state check passed and the summary equal on every game key.
/// Exit 2 for a file that cannot be replayed; with --verify, exit 1 at the first difference.
/// </summary>
internal sealed class ReplayRunner(TextWriter output, TextWriter error)
{
    /// <summary>Summary keys that are not the game's and may differ between two runs of the same session.</summary>
    public static readonly IReadOnlySet<string> MachineKeys = new HashSet<string>(StringComparer.Ordinal) { "managed_mb", StartupTimer.SummaryKey };

    private static readonly int[] Speeds = [1, 2, 4, 8, 16];

    public int Run(DesktopOptions options)
    {
        var path = Path.GetFullPath(options.Replay!);
        SessionRecording recording;
        try
        {
            recording = SessionRecording.Load(path);
        }
        catch (RecordingException e)
        {
            return Refuse($"Kivo cannot replay '{path}': {e.Message}.");
        }
        var header = recording.Header;
        if (!header.MadeBy(BuildInfo.Version, BuildInfo.Commit))
            return Refuse($"Kivo cannot replay '{path}': it was recorded by Kivo {header.GameVersion} (commit {Short(header.Commit)}), and this is Kivo {BuildInfo.Version} (commit {BuildInfo.ShortCommit}); replay it with the version that recorded it.");
        CultureInfo culture;
        try
        {
            culture = CultureInfo.GetCultureInfo(header.Culture);
        }
        catch (CultureNotFoundException)
        {
            return Refuse($"Kivo cannot replay '{path}': it was recorded in the culture '{header.Culture}', which this system does not have.");
        }
        var game = GameEntryLocator.Find();
        if (game is null) return Refuse("Kivo cannot replay: the game assembly has no start-up hook.");

        var data = Path.Combine(Path.GetTempPath(), $"kivo-replay-{Environment.ProcessId}-{Guid.NewGuid():N}"[..40]);
        try
        {
            Directory.CreateDirectory(data);
            game.RestoreStartFiles(data, header.Files);
        }
        catch (RecordingException e)
        {
            RemoveQuietly(data);
            return Refuse($"Kivo cannot replay '{path}': {e.Message}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            RemoveQuietly(data);
            return Fail($"Kivo cannot make the replay's temporary data directory '{data}': {FileProblem.Describe(e)}.");
        }
        try
        {
            CultureInfo.CurrentCulture = culture;
            CultureInfo.DefaultThreadCurrentCulture = culture;
            output.WriteLine($"replay of {path}: {recording.FrameCount} frames, {Duration(recording.Seconds)} recorded by Kivo {header.GameVersion} (commit {Short(header.Commit)}) on {header.StartUtc:yyyy-MM-dd HH:mm} UTC, {(header.Headless ? "headless" : "in the window")}{(header.Demo ? ", demo" : "")}; data in {data}");
            return Play(options, recording, game, data);
        }
        finally
        {
            RemoveQuietly(data);
        }
    }

    private int Play(DesktopOptions options, SessionRecording recording, IGameEntry game, string data)
    {
        var header = recording.Header;
        var launch = new GameLaunch(data, header.Seed, header.Demo, header.Headless) { FirstTimeHints = DesktopOptions.WantsFirstTimeHints(header.Headless, header.Demo) };
        var player = new SessionPlayer(recording, new StateChecksum(game).Take);
        HostCore host;
        if (options.Headless)
        {
            var headless = new HeadlessHost(seed: header.Seed);
            DesktopPlatform.InstallHeadless(headless.World, data);
            host = headless;
        }
        else
        {
            var window = new DesktopRunner(output, error).OpenWindow(options, header.Seed);
            if (window is null) return 1;
            DesktopPlatform.InstallWindow(window, data);
            // The same result as one thread gives (physics steps repeat exactly on any number).
            window.World.GetSystem<PhysicsWorld>().Multithreaded = true;
            host = window;
        }
        using (host)
        {
            host.StopOnSignals();
            host.World.Outside.Attach(player, header.StartUtc, header.LocalOffset);
            GameFonts.Install();
            game.Start(host.World, launch);
            var limit = options.Frames ?? int.MaxValue;
            if (host is RaylibHost window) Watch(window, player, limit, options.Verify);
            else
            {
                while (!player.Finished && player.Frame < limit && (!options.Verify || player.Mismatch is null) && host.Step())
                {
                }
            }
            var stoppedEarly = !player.Finished;
            // A recording taken mid-run is compared with the line of that frame, before the run's last save.
            var before = RunSummary.Line(host.World, host.FramesRun, game);
            string? finishProblem;
            try
            {
                finishProblem = game.Finish(host.World);
            }
            catch (Exception e)
            {
                host.World.ExceptionHandler(e, "game finish");
                finishProblem = $"the game could not finish cleanly: {e.Message}";
            }
            var after = RunSummary.Line(host.World, host.FramesRun, game);
            output.WriteLine(after);
            if (finishProblem is not null) error.WriteLine(finishProblem);
            return Verdict(player, recording, recording.End == RecordingEnd.Complete ? after : before, stoppedEarly, options);
        }
    }

    private int Verdict(SessionPlayer player, SessionRecording recording, string replayed, bool stoppedEarly, DesktopOptions options)
    {
        var problems = new List<string>();
        if (player.Mismatch is { } mismatch) problems.Add("replay differs from the recording " + mismatch.Describe());
        if (player.Divergence is { } divergence) problems.Add($"replay left the recording at {divergence}");
        var deliberate = options.Frames is { } limit && player.Frame >= limit;
        if (stoppedEarly && !deliberate && player.Mismatch is null) problems.Add($"replay stopped after {player.Frame} of {recording.FrameCount} frames");
        if (!stoppedEarly) problems.AddRange(SummaryDifferences(recording.Summary, replayed).Select(d => "replay " + d));
        var checks = $"{player.ChecksPassed} state check{(player.ChecksPassed == 1 ? "" : "s")}";
        if (problems.Count == 0)
        {
            output.WriteLine(stoppedEarly
                ? $"replay followed the recording for {player.Frame} of {recording.FrameCount} frames: {checks} passed"
                : $"replay matched the recording: {checks} passed over {Duration(player.PlayedSeconds)}, the summary equal on every game key");
            return 0;
        }
        foreach (var p in problems) (options.Verify ? error : output).WriteLine(p);
        return options.Verify ? 1 : 0;
    }

    /// <summary>The game keys whose values differ between two summary lines (machine figures left out), as sentences.</summary>
    public static IEnumerable<string> SummaryDifferences(string recorded, string replayed)
    {
        var a = Pairs(recorded);
        var b = Pairs(replayed);
        foreach (var key in a.Keys.Union(b.Keys).Where(k => !MachineKeys.Contains(k)))
        {
            a.TryGetValue(key, out var was);
            b.TryGetValue(key, out var now);
            if (was != now) yield return $"summary differs: {key} was {was ?? "missing"} in the recording and {now ?? "missing"} in the replay";
        }
    }

    private static Dictionary<string, string> Pairs(string line) =>
        line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(p => p.Split('=', 2))
            .GroupBy(kv => kv[0]).ToDictionary(g => g.Key, g => g.Last().Length > 1 ? g.Last()[1] : "", StringComparer.Ordinal);

    // In the window: the recorded frames at their speed, Space pausing, Right / Left changing the
    // speed; at the end the last frame stays up, marked, until the window is closed (unless
    // checking, which ends at once).
    private static void Watch(RaylibHost window, SessionPlayer player, int limit, bool verify)
    {
        var controls = new InputState();
        var overlay = new ReplayOverlay(player);
        window.World.GetSystem<RenderRegistry>().AddOverlay(overlay);
        var speed = 0;
        while (true)
        {
            var running = !player.Finished && player.Frame < limit && (!verify || player.Mismatch is null);
            if (!running && verify) return;
            bool alive;
            if (overlay.Paused || !running) alive = window.ShowAgain(controls);
            else
            {
                alive = window.StepShowingLast(Math.Min(Speeds[speed], Math.Max(1, Math.Min(limit, player.Recording.FrameCount) - player.Frame)));
                window.World.InputSource?.Poll(controls);
            }
            overlay.Ended = !running;
            if (!alive) return;
            if (controls.WasKeyPressed(Key.Space)) overlay.Paused = !overlay.Paused;
            if (controls.WasKeyPressed(Key.Right) || controls.WasKeyPressed(Key.Up)) speed = Math.Min(speed + 1, Speeds.Length - 1);
            if (controls.WasKeyPressed(Key.Left) || controls.WasKeyPressed(Key.Down)) speed = Math.Max(speed - 1, 0);
            overlay.Speed = Speeds[speed];
        }
    }

    private static string Duration(double seconds) => TimeSpan.FromSeconds(Math.Round(seconds)).ToString(seconds >= 3600 ? @"h\:mm\:ss" : @"m\:ss", CultureInfo.InvariantCulture);

    private static string Short(string commit) => commit.Length > BuildInfo.ShortCommitLength ? commit[..BuildInfo.ShortCommitLength] : commit;

    private static void RemoveQuietly(string directory)
    {
        try
        {
            if (Directory.Exists(directory)) Directory.Delete(directory, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the replay's temporary data directory '{directory}': {e.Message}");
        }
    }

    private int Refuse(string line)
    {
        error.WriteLine(line);
        return 2;
    }

    private int Fail(string line)
    {
        error.WriteLine(line);
        return 1;
    }
}
