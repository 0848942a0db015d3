using System.Diagnostics;
using Kivo.Engine.Core;
using Kivo.Engine.Raylib.Hosting;

namespace Kivo.Bench.Render;

/// <summary>Opens the real 1280×720 window without vsync, builds a scene and times whole frames.</summary>
internal static class WindowBench
{
    public const int WarmupFrames = 60;
    public const int MeasuredFrames = 300;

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
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) host.Step();
        return frames / watch.Elapsed.TotalSeconds;
    }

    public static void Note(BenchReport report, RaylibHost host, World world)
    {
        var driver = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") == "1" ? "Mesa software (llvmpipe)" : "default GL driver";
        report.Note($"{host.Stats.Instances} instances in {host.Stats.Batches} batches, {host.Stats.DrawCalls} draw calls, {host.Stats.Cameras} cameras, {world.LiveObjectCount} objects; renderer: {driver}");
    }
}
