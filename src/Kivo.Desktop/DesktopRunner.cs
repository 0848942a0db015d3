using Kivo.Desktop.TestScene;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Physics;
using Kivo.Engine.Raylib.Hosting;

namespace Kivo.Desktop;

/// <summary>Runs the game (or the test scene) headless or in the window, as the options say, and returns the exit code.</summary>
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
        var launch = new GameLaunch(dataDirectory, options.Seed, options.Demo, options.Headless);
        return options.Headless ? RunHeadless(options, launch) : RunWindow(options, launch);
    }

    private int RunHeadless(DesktopOptions options, GameLaunch launch)
    {
        using var host = new HeadlessHost(seed: options.Seed);
        DesktopPlatform.InstallHeadless(host.World, launch.DataDirectory);
        var game = Start(host.World, options, launch);
        host.Step(options.Frames ?? DesktopOptions.DefaultHeadlessFrames);
        output.WriteLine(RunSummary.Line(host.World, host.FramesRun, game));
        return 0;
    }

    private int RunWindow(DesktopOptions options, GameLaunch launch)
    {
        var problem = DisplayCheck.Problem();
        if (problem is not null) return NoWindow(problem);
        RaylibHost host;
        try
        {
            host = new RaylibHost(new RaylibHostOptions { Seed = options.Seed });
        }
        catch (WindowUnavailableException e)
        {
            return NoWindow(e.Message);
        }
        using (host)
        {
            DesktopPlatform.InstallWindow(host, launch.DataDirectory);
            // A window has a frame budget to keep: a debris burst steps several times faster on
            // worker threads. Headless runs stay single-threaded so a seed repeats exactly.
            host.World.GetSystem<PhysicsWorld>().Multithreaded = true;
            var game = Start(host.World, options, launch);
            if (options.Frames is { } frames)
            {
                host.Run(options.Screenshot is null ? frames : frames - 1);
                if (options.Screenshot is not null && !host.CloseRequested && !host.World.QuitRequested)
                {
                    host.ScreenCapture.CaptureToFile(Path.GetFullPath(options.Screenshot));
                    host.Step();
                }
            }
            else
            {
                host.Run();
                if (options.Screenshot is not null) output.WriteLine("no screenshot taken: the window closed before a last frame was drawn; use --frames N with --screenshot");
            }
            if (options.Screenshot is not null && host.ScreenCapture.Written.Count > 0) output.WriteLine($"screenshot {host.ScreenCapture.Written[^1]}");
            output.WriteLine(RunSummary.Line(host.World, host.FramesRun, game));
        }
        return 0;
    }

    private int NoWindow(string reason)
    {
        error.WriteLine($"Kivo cannot open its window: {reason}.");
        error.WriteLine("Run with --headless to play without a window (for example: Kivo.Desktop --headless --frames 600).");
        return 1;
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
