using Kivo.Desktop.TestScene;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Physics;
using Kivo.Engine.Raylib.Hosting;

namespace Kivo.Desktop;

/// <summary>
/// Runs the game (or the test scene) headless or in the window, as the options say, and returns
/// the exit code. Both go the same way through <see cref="HostCore"/>: platform installed, game
/// started, frames run until the end (frame limit, quit, window closed, stop signal), summary
/// printed, one shutdown.
/// </summary>
internal sealed class DesktopRunner(TextWriter output, TextWriter error)
{
    public int Run(DesktopOptions options)
    {
        var dataDirectory = CommandLine.ResolveDataDirectory(options.DataDirectory);
        try
        {
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Kivo cannot use the data directory '{dataDirectory}': {e.Message}");
            return 1;
        }
        var launch = new GameLaunch(dataDirectory, options.Seed, options.Demo, options.Headless) { LevelPreviews = options.LevelPreviews };
        if (options.Headless)
        {
            using var host = new HeadlessHost(seed: options.Seed);
            DesktopPlatform.InstallHeadless(host.World, launch.DataDirectory);
            return RunGame(host, options, launch);
        }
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
        var game = Start(host.World, options, launch);
        var frames = options.Frames ?? (options.Headless ? DesktopOptions.DefaultHeadlessFrames : null);
        if (host is RaylibHost window && options.Screenshot is not null) RunToScreenshot(window, frames, options.Screenshot);
        else host.Run(frames);
        output.WriteLine(RunSummary.Line(host.World, host.FramesRun, game));
        return game?.ExitCode(host.World) ?? 0;
    }

    // The screenshot is of the last frame: asked for before it is drawn, written once it is.
    private void RunToScreenshot(RaylibHost host, int? frames, string screenshot)
    {
        if (frames is null)
        {
            host.Run();
            output.WriteLine("no screenshot taken: the window closed before a last frame was drawn; use --frames N with --screenshot");
            return;
        }
        host.Run(frames - 1);
        if (host.StopReason is null)
        {
            host.ScreenCapture.CaptureToFile(Path.GetFullPath(screenshot));
            host.Step();
        }
        if (host.ScreenCapture.Written.Count > 0) output.WriteLine($"screenshot {host.ScreenCapture.Written[^1]}");
    }

    private RaylibHost? OpenWindow(DesktopOptions options)
    {
        var problem = DisplayCheck.Problem();
        if (problem is not null) return NoWindow(problem);
        try
        {
            return new RaylibHost(new RaylibHostOptions { Seed = options.Seed });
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

    private static IGameEntry? Start(World world, DesktopOptions options, GameLaunch launch)
    {
        if (options.UiShowcase)
        {
            Showcase.UiShowcaseBuilder.Build(world);
            return null;
        }
        var game = options.TestScene ? null : GameEntryLocator.Find();
        if (game is null) TestSceneBuilder.Build(world);
        else game.Start(world, launch);
        return game;
    }
}
