using System.Diagnostics;
using Kivo.Bench.Render.Raw;
using Kivo.Engine.Core;
using Kivo.Engine.Raylib.Hosting;
using Kivo.Engine.Raylib.Rendering;

namespace Kivo.Bench.Render;

/// <summary>Opens the real 1280×720 window without vsync, builds a scene and times whole frames.</summary>
internal static class WindowBench
{
    public const int WarmupFrames = 60;
    public const int MeasuredFrames = 300;

    /// <summary>Frames of one side in a row when ours and the raw program take turns.</summary>
    public const int RoundFrames = 30;

    public const int Rounds = 10;

    /// <summary>Null when no window can be opened here (the reason is noted instead).</summary>
    public static RaylibHost? Open(BenchReport report)
    {
        var problem = DisplayCheck.Problem();
        if (problem is not null)
        {
            report.Note($"skipped: {problem}");
            return null;
        }
        return new RaylibHost(new RaylibHostOptions { VSync = false, Audio = false, Resizable = false });
    }

    /// <summary>Frames per second over the measured frames, after a warm-up.</summary>
    public static double MeasureFps(RaylibHost host, int warmup = WarmupFrames, int frames = MeasuredFrames)
    {
        for (var i = 0; i < warmup; i++) host.Step();
        host.FrameTimes.Reset();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) host.Step();
        return frames / watch.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Ours and a plain Raylib program drawing the same work take turns in the same window,
    /// <see cref="RoundFrames"/> frames each, so a change in the machine's load hits both alike.
    /// The first frame of ours after each turn of the raw program is not counted (its frame time
    /// holds the other's turn). Returns both rates over all rounds and the ratio per round.
    /// </summary>
    public static Comparison Compare(RaylibHost host, IRawScene raw, Action? ourFrame = null, int warmup = WarmupFrames)
    {
        ourFrame ??= () => host.Step();
        for (var i = 0; i < warmup; i++)
        {
            ourFrame();
            raw.Frame();
        }
        TakeScreenshots(host, raw, ourFrame);
        host.FrameTimes.Reset();
        double ours = 0, theirs = 0;
        var ratios = new double[Rounds];
        var watch = new Stopwatch();
        for (var r = 0; r < Rounds; r++)
        {
            ourFrame();
            watch.Restart();
            for (var i = 0; i < RoundFrames; i++) ourFrame();
            var a = watch.Elapsed.TotalSeconds;
            watch.Restart();
            for (var i = 0; i < RoundFrames; i++) raw.Frame();
            var b = watch.Elapsed.TotalSeconds;
            ours += a;
            theirs += b;
            ratios[r] = b / a;
        }
        Array.Sort(ratios);
        var frames = Rounds * RoundFrames;
        return new Comparison(frames / ours, frames / theirs, ratios[0], ratios[Rounds / 2], ratios[^1]);
    }

    /// <summary>
    /// With KIVO_BENCH_SHOTS set to a folder, PNGs of our frame and the raw program's frame are
    /// written there (named after the raw scene), to compare the look of the two.
    /// </summary>
    private static void TakeScreenshots(RaylibHost host, IRawScene raw, Action ourFrame)
    {
        var folder = Environment.GetEnvironmentVariable("KIVO_BENCH_SHOTS");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        var name = raw.GetType().Name;
        host.ScreenCapture.CaptureToFile(Path.GetFullPath(Path.Combine(folder, name + "-ours.png")));
        ourFrame();
        raw.Frame(Path.GetFullPath(Path.Combine(folder, name + "-raw.png")));
    }

    /// <summary>Frame rates of ours and the raw program; ratios are ours ÷ raw (above 1: ours is faster).</summary>
    public readonly record struct Comparison(double OursFps, double RawFps, double MinRatio, double MedianRatio, double MaxRatio)
    {
        public double Ratio => OursFps / RawFps;
    }

    public static void Note(BenchReport report, RaylibHost host, World world)
    {
        report.Note($"ours: {host.FrameTimes}");
        NoteDrawn(report, host, world);
        NoteMachine(report);
    }

    /// <summary>What the last frame handed to GL and how many objects the world holds.</summary>
    public static void NoteDrawn(BenchReport report, RaylibHost host, World world) =>
        report.Note($"{host.Stats.Instances} instances in {host.Stats.Batches} batches, {host.Stats.DrawCalls} draw calls, {host.Stats.Triangles} triangles and {host.Stats.Vertices} vertices to GL, {host.Stats.Cameras} cameras, {world.LiveObjectCount} objects");

    /// <summary>The machine's load averages (1, 5, 15 minutes) and tasks, as /proc/loadavg gives them.</summary>
    public static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";

    /// <summary>Cores, GL renderer and load: what the window figures depend on.</summary>
    public static void NoteMachine(BenchReport report)
    {
        var load = LoadAverage();
        var software = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") == "1" ? " (LIBGL_ALWAYS_SOFTWARE=1)" : "";
        report.Note($"machine: {Environment.ProcessorCount} cores, GL renderer {GlNative.RendererName()}{software}, load average {load}");
    }

    public static void NoteComparison(BenchReport report, Comparison c, string rawDescription)
    {
        report.Note($"raw Raylib program, same work ({rawDescription}): {c.RawFps:0.0} fps; ours {c.OursFps:0.0} fps; ours/raw per round of {RoundFrames} frames: min {c.MinRatio:0.00}, median {c.MedianRatio:0.00}, max {c.MaxRatio:0.00}");
    }
}
