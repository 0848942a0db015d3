/*
 * Records game sessions, plays them back and compares the state checks taken on the way.
 * PlayedSession and the in-process tests drive a GameSession and write a recording; Replay passes
 * that file to the program's own runner inside the test process, while ReplayInProcess builds the
 * host by hand to control the physics threads. Tests about refusals and the player's own folder
 * start the program as a separate process. Settings must be in the data folder before a session
 * starts, because the recording carries the starting files along and a replay restores them.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Kivo.Desktop.Tests.DesktopProgram;
using Kivo.Desktop.Tests.Support;
using Kivo.Engine.Hosting;
using Kivo.Engine.Hosting.Recording;
using Kivo.Engine.Input;
using Kivo.Engine.Physics;
using Kivo.Engine.Platform;
using Kivo.Engine.UI;
using Kivo.Tests.Support;

namespace Kivo.Desktop.Tests.Acceptance;

/// <summary>
/// Sessions of the game recorded as the desktop program records them and played back: a
/// session clicked on the real HUD headless, replayed by the program's own replay with
/// --verify, and again with the physics on worker threads; the program's refusals of files
/// from another build or damaged ones; and a replay that leaves the player's data alone.
/// </summary>
public sealed class SessionReplayTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// A subfolder, so that recordings written beside it do not mix with the player's data.
    /// </summary>
    private string Data => Path.Combine(folder.Path, "data");

    // Short adverts and loads, so the session's break comes and goes within it.
    private void ShortAdverts() => ShortAdvertSettings.WriteInto(Data);

    /// <summary>A player's minute: skills, a trooper bought and upgraded, the panels opened and a meteor key, all on the real widgets.</summary>
    private string PlayedSession()
    {
        // Written before the session is created, so the game starts with these settings and they
        // belong to the recorded starting files.
        ShortAdverts();
        var file = folder.File("played.kivorec");
        using var game = new GameSession(Data, demo: false, record: true);
        Assert.True(game.RunUntil(() => game.ShownBattle is not null, 1200), "the battle never came up");
        game.Host.Step(90); // the splash fades
        var buttons = game.World.FindAll<Button>();
        // Looks a button up by name in the list taken above; an unknown name makes First throw,
        // which fails the test at that widget.
        RectTransform Widget(string name) => buttons.First(b => b.Name == name).SceneObject.GetComponent<RectTransform>()!;
        foreach (var skill in game.World.FindAll<SkillButton>())
        {
            Assert.True(game.ClickWhenReachable(skill.SceneObject.GetComponent<RectTransform>()!), $"{skill.Name} could not be reached");
            game.Host.Step(120);
        }
        game.Host.Step(600);
        Assert.True(game.ClickWhenReachable(Widget("BuyTrooper")), "the trooper could not be bought");
        game.Host.Step(30);
        Assert.True(game.ClickWhenReachable(Widget("UpgradeTrooper")), "the upgrade could not be clicked");
        // Frames run between the two keys, so the panels have had time to open before M arrives.
        game.Host.Input.Press(Key.Tab);
        game.Host.Step(30);
        game.Host.Input.Press(Key.M);
        game.Host.Step(900);
        // The recording is written to the file here, so the steps above must all be done before
        // this call.
        game.FinishRecording(file);
        return file;
    }

    /// <summary>
    /// Goes through the same command line parsing and runner as the program, with the output caught
    /// in writers. Arguments are cut at each space and quotes get no special treatment, so paths
    /// passed here must contain no spaces.
    /// </summary>
    private static (int Code, string Out, string Err) Replay(string arguments)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var (options, problem) = CommandLine.Parse(arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.True(options is not null, problem);
        var code = new DesktopRunner(output, error).Run(options);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void ASessionClickedOnTheHudReplaysHeadlessToEveryRecordedCheckAndItsSummary()
    {
        var file = PlayedSession();
        var recording = SessionRecording.Load(file);
        // Guards against a recording too short to prove much. One check falls on every 60 frames
        // (900 frames give 15), and the fixed steps in PlayedSession come to at least 90 + 600 +
        // 30 + 30 + 900 = 1650 frames, or 27 checks.
        Assert.True(recording.Checks.Count >= 25, $"only {recording.Checks.Count} checks");

        var (code, output, err) = Replay($"--headless --replay {file} --verify");

        Assert.True(code == 0, $"{output}\n{err}");
        Assert.Contains($"replay matched the recording: {recording.Checks.Count} state checks passed", output);
        // The managed memory figure depends on the process and not on the game's course, so it is
        // dropped from both sides; the other figures must match in order.
        Assert.Equal(recording.Summary.Split(' ').Where(p => !p.StartsWith("managed_mb=", StringComparison.Ordinal)),
            RunOutput.SummaryLineOf(output).Split(' ').Where(p => !p.StartsWith("managed_mb=", StringComparison.Ordinal)));
    }

    [Fact]
    public void AReplayThatDoesNotReachTheRecordedStateExitsOneNamingTheSecondAndTheFigure()
    {
        // A recording whose checks say one more zombie came than came from the tenth second on,
        // as a replay that left its run would find.
        ShortAdverts();
        var file = folder.File("wrong.kivorec");
        using (var game = new GameSession(Data, demo: true))
        {
            // The real checksum supplies the figures, and the recorder's callback passes them on
            // unchanged except for zombies_spawned, which is one too high from second 10.
            var real = new StateChecksum(game.Game);
            var recorder = new SessionRecorder(RecordingHeader.Of(game.World, demo: true, headless: true, game.Game.StartFiles(Data)),
                w => real.Take(w).Select(f => f.Key == "zombies_spawned" && w.Clock.RealTime >= 10 ? new KeyValuePair<string, long>(f.Key, f.Value + 1) : f).ToArray(),
                w => RunSummary.Line(w, w.Clock.FrameCount, game.Game));
            game.World.Outside.Attach(recorder);
            // 900 frames make 15 seconds, so the altered checks begin well inside the recording
            // and the ones before them still have to pass.
            game.Host.Step(900);
            game.Game.Finish(game.World);
            File.WriteAllBytes(file, recorder.Finish(game.SummaryLine()));
        }

        var (code, output, err) = Replay($"--headless --replay {file} --verify");

        Assert.True(code == 1, $"{output}\n{err}");
        // Later checks are wrong as well, so naming second 10 shows that the first difference is
        // the one reported.
        Assert.Matches(@"replay differs from the recording at second 10 \(frame \d+\): zombies_spawned was \d+ in the recording and \d+ in the replay", err);
        Assert.DoesNotContain("replay matched", output);
    }

    [Fact]
    public void APhysicsStepOnWorkerThreadsReplaysASingleThreadedSessionExactly()
    {
        ShortAdverts();
        var file = folder.File("demo.kivorec");
        using (var game = new GameSession(Data, demo: true, record: true))
        {
            game.Host.Step(2400);
            game.FinishRecording(file);
        }
        var recording = SessionRecording.Load(file);
        // The thread count is static and shared by the whole process, so it is put back in the
        // finally block even when an assertion fails.
        var threadsBefore = PhysicsWorld.WorkerThreads;
        try
        {
            // At least two, so that a machine with one processor still steps the physics on
            // several threads.
            PhysicsWorld.WorkerThreads = Math.Max(2, Environment.ProcessorCount);
            var replayed = ReplayInProcess(recording, threaded: true);
            Assert.Null(replayed.Mismatch?.Describe());
            Assert.Null(replayed.Divergence);
            // Without this count, a replay that stopped early without a difference would pass the
            // two null checks.
            Assert.Equal(recording.Checks.Count, replayed.ChecksPassed);
        }
        finally
        {
            PhysicsWorld.WorkerThreads = threadsBefore;
        }
    }

    // The replay the program makes, with the physics stepped on worker threads as in the window.
    private SessionPlayer ReplayInProcess(SessionRecording recording, bool threaded)
    {
        // The order matters: the starting files are restored before the game can read them, the
        // platform and the threading choice are set on the world, and the player is attached with
        // the recorded start time and offset before Start, so that the game's first actions
        // already happen under the recorded conditions.
        var data = folder.File("replay-data");
        Directory.CreateDirectory(data);
        var game = GameEntryLocator.Find()!;
        game.RestoreStartFiles(data, recording.Header.Files);
        using var host = new HeadlessHost(seed: recording.Header.Seed);
        DesktopPlatform.InstallHeadless(host.World, data);
        host.World.GetSystem<PhysicsWorld>().Multithreaded = threaded;
        var player = new SessionPlayer(recording, new StateChecksum(game).Take);
        host.World.Outside.Attach(player, recording.Header.StartUtc, recording.Header.LocalOffset);
        game.Start(host.World, new GameLaunch(data, recording.Header.Seed, recording.Header.Demo, recording.Header.Headless));
        // All the work happens in the condition: each pass steps one frame, until the recording is
        // used up, a check differs or the host stops.
        while (!player.Finished && player.Mismatch is null && host.Step())
        {
        }
        return player;
    }

    [Fact]
    public void TheProgramRecordsAndVerifiesAndRefusesARecordingOfAnotherBuildNamingBothVersions()
    {
        var file = folder.File("run.kivorec");
        var (code, output, err) = DesktopProcessTests.Run($"--headless --demo --frames 900 --data-dir \"{Data}\" --record \"{file}\"");
        Assert.True(code == 0, err);
        Assert.Contains($"recording {file}: 900 frames", output);
        (code, output, err) = DesktopProcessTests.Run($"--headless --replay \"{file}\" --verify");
        Assert.True(code == 0, $"{output}\n{err}");
        // One check per second at 60 frames a second: 900 / 60 = 15.
        Assert.Contains("replay matched the recording: 15 state checks passed", output);

        var other = folder.File("other.kivorec");
        File.WriteAllBytes(other, RecordingOfAnotherBuild());
        (code, _, err) = DesktopProcessTests.Run($"--headless --replay \"{other}\"");
        // Exit code 2 marks a recording that was refused, as distinct from 1 for a replay that ran
        // and differed.
        Assert.Equal(2, code);
        Assert.Contains($"recorded by Kivo 0.0.1-other (commit feedbeef), and this is Kivo {BuildInfo.Version} (commit {BuildInfo.ShortCommit})", err);

        var cut = folder.File("cut.kivorec");
        // Dropping the last 7 bytes leaves the beginning intact, so the file is still known as a
        // recording and the missing end is what gets reported.
        File.WriteAllBytes(cut, File.ReadAllBytes(file)[..^7]);
        (code, _, err) = DesktopProcessTests.Run($"--headless --replay \"{cut}\" --verify");
        Assert.Equal(2, code);
        Assert.Contains("the recording is cut short", err);
    }

    /// <summary>
    /// Makes a complete recording of an empty world over 10 frames, with no game in it. The
    /// header's version and commit are given explicitly, which is what the program is expected to
    /// object to.
    /// </summary>
    private static byte[] RecordingOfAnotherBuild()
    {
        using var host = new HeadlessHost();
        var recorder = new SessionRecorder(RecordingHeader.Of(host.World, demo: true, headless: true, version: "0.0.1-other", commit: "feedbeef"), new StateChecksum(null).Take, _ => "summary");
        host.World.Outside.Attach(recorder);
        host.Step(10);
        return recorder.Finish("summary frames=10");
    }

    [Fact]
    public void AReplayLeavesThePlayersDataDirectoryAsItWas()
    {
        // The player's own data, where a run without --data-dir keeps it, after a game played there.
        var home = folder.File("home");
        // Run points XDG_DATA_HOME at the home folder, and without --data-dir the program keeps
        // its data in "kivo" below it.
        var players = Path.Combine(home, "kivo");
        var file = folder.File("session.kivorec");
        var (code, _, err) = Run($"--headless --demo --frames 600 --record \"{file}\"", home);
        Assert.True(code == 0, err);
        Assert.True(File.Exists(Path.Combine(players, "save.dat")), "the played game left no save");
        // Taken after the played game has ended and before the replay starts, so a difference can
        // only come from the replay.
        var before = Snapshot(players);

        (code, var output, err) = Run($"--headless --replay \"{file}\" --verify", home);

        Assert.True(code == 0, $"{output}\n{err}");
        Assert.Equal(before, Snapshot(players));
        // The replay prints where it keeps its own data; the path is read from that line to check
        // that the folder was removed at the end.
        var replayData = output.Split('\n').First(l => l.StartsWith("replay of ", StringComparison.Ordinal)).Split("data in ")[1].Trim();
        Assert.False(Directory.Exists(replayData), $"the replay's temporary data '{replayData}' was left behind");
    }

    private static (int Code, string Out, string Err) Run(string arguments, string dataHome)
    {
        var info = ProgramStart.Info(arguments);
        // Set on the child's environment alone, so the test process and other tests keep their own
        // data home.
        info.Environment["XDG_DATA_HOME"] = dataHome;
        using var p = Process.Start(info)!;
        // Both streams are read while the program runs; waiting first could hang, with the child
        // blocked on a full pipe.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the desktop command did not finish");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    // Every file's bytes and time of last change.
    private static Dictionary<string, string> Snapshot(string directory) =>
        Directory.GetFiles(directory, "*", SearchOption.AllDirectories).ToDictionary(
            f => Path.GetRelativePath(directory, f),
            f => $"{Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))} {File.GetLastWriteTimeUtc(f):O}");
}
