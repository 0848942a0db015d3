using System.Reflection;
using Kivo.Desktop.Scenes;
using Kivo.Desktop.TestScene;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Physics;
using Kivo.Engine.Platform;
using Kivo.Engine.Raylib.Hosting;
using Kivo.Engine.Raylib.Rendering.Capture;

namespace Kivo.Desktop;

/// <summary>
/// Runs the game (or a visual scene) headless or in the window, as the options say, and returns
/// the exit code. Both go the same way through <see cref="HostCore"/>: data directory held,
/// platform installed, game or scene started, frames run until the end (frame limit, quit, window
/// closed, stop signal, headless: the scene's last step checked), what is due written, summary
/// printed, one shutdown. A run that could not do its job says why in one line on the error
/// output and exits 1.
/// </summary>
internal sealed class DesktopRunner(TextWriter output, TextWriter error)
{
    public int Run(DesktopOptions options)
    {
        if (options.ListScenes)
        {
            output.WriteLine("visual scenes (open one with --scene NAME):");
            output.WriteLine(DesktopScenes.Listing());
            return 0;
        }
        if (options.Replay is not null) return new ReplayRunner(output, error).Run(options);
        if (options.Scene is { } scene && !DesktopScenes.Catalog.Contains(scene))
        {
            error.WriteLine($"{ProgramName.Current}: there is no visual scene '{scene}'; the scenes are: {string.Join(", ", DesktopScenes.Catalog.Names)}");
            return 2;
        }
        var dataDirectory = CommandLine.ResolveDataDirectory(options.DataDirectory);
        try
        {
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail($"Kivo cannot use the data directory '{dataDirectory}': {FileProblem.Describe(e)}. Choose another with --data-dir DIR.");
        }
        var hold = DataDirectoryLock.TryAcquire(dataDirectory);
        if (hold.HeldElsewhere)
        {
            var holder = hold.HolderPid is { } pid ? $"process {pid}" : "another process";
            return Fail($"Kivo is already running on the data directory '{dataDirectory}' ({holder}). Close that copy first, or give this one its own data with --data-dir DIR.");
        }
        // The window still opens and its boot screen says what is wrong; headless there is no one to tell.
        if (hold.NotWritable is { } why && options.Headless)
            return Fail($"Kivo cannot write to the data directory '{dataDirectory}': {why}. Choose a writable one with --data-dir DIR.");
        using var held = hold.Lock;
        // Everything goes to the log file; the console hears warnings and errors unless asked for more.
        using var logFile = new FileLogSink(Path.Combine(dataDirectory, DesktopOptions.LogFileName));
        var console = new ConsoleLogSink();
        var consoleLevel = Log.ConsoleLevel;
        Log.ConsoleLevel = options.Verbose ? LogLevel.Information : LogLevel.Warning;
        Log.AddSink(logFile);
        Log.AddSink(console);
        try
        {
            return RunHeld(options, dataDirectory, writable: hold.NotWritable is null);
        }
        finally
        {
            Log.RemoveSink(console);
            Log.RemoveSink(logFile);
            Log.ConsoleLevel = consoleLevel;
        }
    }

    private int RunHeld(DesktopOptions options, string dataDirectory, bool writable)
    {
        if (options.Screenshot is not null && ScreenshotProblem(options.Screenshot) is { } shot) return Fail(shot);
        if (options.Record is not null && WritableFileProblem(options.Record, "the recording") is { } record) return Fail(record);
        if (options.CaptureFrames is not null && WritableFileProblem(options.CaptureFrames, "the frame capture") is { } captured) return Fail(captured);

        var hints = DesktopOptions.WantsFirstTimeHints(options.Headless, options.Demo, options.LevelPreviews);
        var launch = new GameLaunch(dataDirectory, options.Seed, options.Demo, options.Headless) { LevelPreviews = options.LevelPreviews, FirstTimeHints = hints };
        if (options.Headless)
        {
            using var host = new HeadlessHost(seed: options.Seed);
            DesktopPlatform.InstallHeadless(host.World, launch.DataDirectory);
            return RunGame(host, options, launch);
        }
        // Compiled while the window opens and the boot screen shows, so the first battle, collapse
        // and boss do not compile on the main thread mid-frame.
        // A precompiled build (the package's ReadyToRun) has little left to compile: it warms
        // without holding the battle back.
        // The methods the last start compiled are compiled ahead on a spare core this time.
        if (writable) StartupJitProfile.Start(dataDirectory);
        var warmup = StartWarmup();
        launch = launch with { Warmup = CodeWarmup.IsPrecompiled(typeof(DesktopRunner).Assembly) ? null : warmup };
        var window = OpenWindow(options);
        if (window is null) return 1;
        using (window)
        {
            DesktopPlatform.InstallWindow(window, launch.DataDirectory);
            // A window has a frame budget to keep: a debris burst steps several times faster on
            // worker threads. Headless runs stay single-threaded so a seed repeats exactly.
            window.World.GetSystem<PhysicsWorld>().Multithreaded = true;
            return RunGame(window, options, launch);
        }
    }

    private int RunGame(HostCore host, DesktopOptions options, GameLaunch launch)
    {
        host.StopOnSignals();
        // Every scene, the engine's own too, draws its text in the game's fonts.
        GameFonts.Install();
        if (options.FrameTimes is { } frameTimes && OpenFrameTimes(host, frameTimes) is { } why) return Fail(why);
        if (options.Scene is not null) return RunScene(host, options, launch);
        var game = GameEntryLocator.Find();
        // The window keeps a recording of every session, for the problem report (F8); a headless
        // run records only when asked.
        var recorder = options.Record is not null || host is RaylibHost ? SessionRecordingSetup.Attach(host.World, game, launch) : null;
        Start(host.World, game, launch);
        var startup = host is RaylibHost window && game is not null ? StartupTimer.Attach(window, game) : null;
        var frameCapture = options.CaptureFrames is not null && host is RaylibHost drawing ? drawing.FrameCapture = new FrameCapture(options.CaptureEvery, DesktopOptions.MaxCapturedFrames) : null;
        var frames = options.Frames ?? (options.Headless ? DesktopOptions.DefaultHeadlessFrames : null);
        var screenshotWritten = RunFrames(host, frames, options.Screenshot);
        string? problem;
        try
        {
            problem = game?.Finish(host.World);
        }
        catch (Exception e)
        {
            host.World.ExceptionHandler(e, "game finish");
            problem = $"the game could not finish cleanly: {e.Message}";
        }
        var summary = RunSummary.Line(host.World, host.FramesRun, game, startup?.SummaryValues());
        output.WriteLine(summary);
        if (frameCapture is not null)
        {
            // The last frame's time ends here, not after the capture's second or so of writing.
            if (options.FrameTimes is not null) host.World.GetSystem<FrameTimeLog>().Close();
            if (WriteCapture(frameCapture, options.CaptureFrames!) is { } notCaptured) return Fail(notCaptured);
        }
        if (recorder is not null && options.Record is not null)
        {
            var (done, notWritten) = SessionRecordingSetup.Write(recorder, options.Record, summary);
            if (notWritten is not null) return Fail(notWritten);
            output.WriteLine(done);
        }
        if (problem is not null) return Fail(problem);
        return screenshotWritten ? 0 : ScreenshotFailed(options.Screenshot!);
    }

    // Null when written (and said so); else why not.
    private string? WriteCapture(FrameCapture capture, string path)
    {
        try
        {
            capture.Write(path);
            output.WriteLine($"captured {capture.Count} frames (one in {capture.Every}) to {Path.GetFullPath(path)}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Kivo cannot write the frame capture '{Path.GetFullPath(path)}': {FileProblem.Describe(e)}.";
        }
    }

    // False when a screenshot was taken and could not be written.
    private bool RunFrames(HostCore host, int? frames, string? screenshot)
    {
        if (host is RaylibHost window && screenshot is not null) return RunToScreenshot(window, frames, screenshot);
        host.Run(frames);
        return true;
    }

    private int ScreenshotFailed(string screenshot) =>
        Fail($"Kivo could not write the screenshot '{Path.GetFullPath(screenshot)}'; see the error above.");

    // Headless, a scene runs every step (up to --frames); in the window the developer steps it
    // and closes the window. Each step's outcome is printed as it is checked.
    private int RunScene(HostCore host, DesktopOptions options, GameLaunch launch)
    {
        var driver = DesktopScenes.Begin(host, options.Scene!, launch);
        driver.StepFinished += (index, _) => output.Write(driver.ReportStep(index));
        var screenshotWritten = true;
        if (host is HeadlessHost headless) DesktopScenes.RunHeadless(headless, driver, options.Frames);
        else screenshotWritten = RunFrames(host, options.Frames, options.Screenshot);
        output.WriteLine(driver.Outcome);
        output.WriteLine(RunSummary.Line(host.World, host.FramesRun, null));
        if (!screenshotWritten) return ScreenshotFailed(options.Screenshot!);
        var failed = driver.Results.Count(r => !r.Passed);
        if (failed == 0) return 0;
        error.WriteLine($"{ProgramName.Current}: scene {driver.Scene.Name}: {failed} step(s) failed");
        return 1;
    }

    // The screenshot is of the last frame: asked for before it is drawn, written once it is.
    // False only when it was taken and could not be written; a run stopped early has none to take.
    private bool RunToScreenshot(RaylibHost host, int? frames, string screenshot)
    {
        if (frames is null)
        {
            host.Run();
            output.WriteLine("no screenshot taken: the window closed before a last frame was drawn; use --frames N with --screenshot");
            return true;
        }
        host.Run(frames - 1);
        if (host.StopReason is { } early)
        {
            output.WriteLine($"no screenshot taken: the run stopped ({early}) before its last frame");
            return true;
        }
        host.ScreenCapture.CaptureToFile(Path.GetFullPath(screenshot));
        host.Step();
        if (host.ScreenCapture.Written.Count == 0) return false;
        output.WriteLine($"screenshot {host.ScreenCapture.Written[^1]}");
        return true;
    }

    /// <summary>Why the screenshot could not be written where asked, found before the run (not after minutes of frames), or null.</summary>
    internal static string? ScreenshotProblem(string screenshot) => WritableFileProblem(screenshot, "the screenshot");

    /// <summary>Why a file the run writes at its end could not be written there, found before the run, or null.</summary>
    internal static string? WritableFileProblem(string path, string what)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) return $"Kivo cannot write {what} '{full}': it is a folder.";
        var folder = Path.GetDirectoryName(full) ?? full;
        var probe = Path.Combine(folder, $".kivo-write-check-{Environment.ProcessId}.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Kivo cannot write {what} '{full}': {FileProblem.Describe(e)}. Choose another path.";
        }
    }

    private static CodeWarmup StartWarmup()
    {
        var assemblies = new List<Assembly> { typeof(World).Assembly, typeof(RaylibHost).Assembly, typeof(Jitter2.World).Assembly, typeof(DesktopRunner).Assembly };
        try
        {
            assemblies.Add(Assembly.Load(GameEntryLocator.GameAssemblyName));
        }
        catch (FileNotFoundException)
        {
            // No game: the test scene runs, and there is nothing more to warm.
        }
        var warmup = CodeWarmup.Start(assemblies, Math.Clamp(Environment.ProcessorCount / 4, 1, 4));
        warmup.Completion.ContinueWith(_ => Log.Info($"Code warm-up: {warmup.Prepared} of {warmup.Methods} methods compiled ahead in {warmup.Elapsed.TotalMilliseconds:0} ms"), TaskScheduler.Default);
        return warmup;
    }

    // Null when the log is open; else why it cannot be written.
    private static string? OpenFrameTimes(HostCore host, string path)
    {
        try
        {
            host.World.GetSystem<FrameTimeLog>().Open(path, (host as RaylibHost)?.FrameTimes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Kivo cannot write the frame times to '{Path.GetFullPath(path)}': {FileProblem.Describe(e)}. Choose another path.";
        }
    }

    private int Fail(string line)
    {
        error.WriteLine(line);
        return 1;
    }

    /// <summary>The game's window as the options ask (a replay gives the recorded seed), or null (said on the error output) when there is none to open.</summary>
    internal RaylibHost? OpenWindow(DesktopOptions options, int? seed = null)
    {
        var problem = DisplayCheck.Problem();
        if (problem is not null) return NoWindow(problem);
        try
        {
            var defaults = new RaylibHostOptions();
            return new RaylibHost(defaults with
            {
                Seed = seed ?? options.Seed,
                Title = $"Kivo {BuildInfo.Version}",
                Icons = ApplicationIcon.WindowImages(),
                Width = options.WindowSize?.Width ?? defaults.Width,
                Height = options.WindowSize?.Height ?? defaults.Height,
                VSync = options.FrameCap,
                FrameCap = options.FrameCap,
            });
        }
        catch (WindowUnavailableException e)
        {
            return NoWindow(e.Message);
        }
    }

    private RaylibHost? NoWindow(string reason)
    {
        error.WriteLine($"Kivo cannot open its window: {reason}.");
        error.WriteLine("Run with --headless to play without a window (for example: Kivo.Desktop --headless --frames 600).");
        return null;
    }

    private static void Start(World world, IGameEntry? game, GameLaunch launch)
    {
        if (game is null) TestSceneBuilder.Build(world);
        else game.Start(world, launch);
    }
}
