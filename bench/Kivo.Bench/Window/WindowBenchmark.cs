using System.Globalization;
using Kivo.Engine.Raylib.Hosting;

namespace Kivo.Bench.Window;

/// <summary>
/// What a player feels: the real demo in its window, frame cap off, for ten minutes (or
/// <c>--window-seconds S</c>) at 1280×720, then at 1920×1080, then at 1280×720 again with
/// the machine kept busy by a fixed background job (as many spinning threads as half the cores).
/// Each run is a fresh process on a fresh data folder, so start-up counts. Prints frame rate,
/// percentiles, spikes over 25 ms, the longest level load, the first minute's longest frame and
/// the garbage of a steady frame, with the suffixes "", "_1080" and "_busy".
/// </summary>
public sealed class WindowBenchmark : IBenchmark
{
    /// <summary>Seconds of each run (the command line's <c>--window-seconds</c>); ten minutes by default.</summary>
    public double Seconds { get; set; } = 600;

    public string Name => "window";

    public bool NeedsWindow => true;

    public void Run(BenchReport report)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            report.Note($"skipped: {problem}");
            return;
        }
        var seconds = Seconds;
        var folder = Path.Combine(Path.GetTempPath(), $"kivo-bench-window-{Environment.ProcessId}");
        report.Note($"the real demo, frame cap off, {seconds:0} s a run (--window-seconds S changes it); goals: p99 <= 10 ms, no frame over {FrameTimesFile.SpikeMs} ms after the first, level loads <= 150 ms, 0 bytes a steady frame");
        try
        {
            Play(report, "", 1280, 720, seconds, folder, busyThreads: 0);
            Play(report, "_1080", 1920, 1080, seconds, folder, busyThreads: 0);
            Play(report, "_busy", 1280, 720, seconds, folder, busyThreads: BusyLoad.HalfTheCores);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void Play(BenchReport report, string suffix, int width, int height, double seconds, string folder, int busyThreads)
    {
        var label = $"{width}x{height}" + (busyThreads > 0 ? $" with {busyThreads} busy threads" : "");
        report.Note($"run {label}: load average before {LoadAverage()}");
        DemoProcess.Outcome outcome;
        using (busyThreads > 0 ? new BusyLoad(busyThreads) : null)
            outcome = DemoProcess.Play(width, height, TimeSpan.FromSeconds(seconds), Path.Combine(folder, "run" + suffix));
        var f = outcome.Frames;
        var loads = f.LevelLoadsMs;
        var (g0, g1, g2) = f.Collections;
        report.Note($"run {label}: {f.Frames.Count} frames in {f.Seconds:0} s, load average after {LoadAverage()}; first frame {(f.Frames.Count > 0 ? f.Frames[0].Ms : 0):0} ms; {f.Spikes.Count} frames over {FrameTimesFile.SpikeMs} ms; {loads.Count} level loads ({string.Join(", ", loads.Select(l => l.ToString("0", CultureInfo.InvariantCulture)))} ms); bytes a frame: median {f.MedianBytes:0}, mean {f.MeanBytes:0}, {f.ShareWithoutGarbage:P0} of frames none; collections gen0 {g0}, gen1 {g1}, gen2 {g2}");
        foreach (var s in f.Spikes.OrderByDescending(s => s.Ms).Take(8))
            report.Note($"  slow frame {s.Index} at {s.StartMs / 1000:0.0} s: {s.Ms:0.0} ms (world {s.WorldMs:0.0}, draws {s.DrawMs:0.0}, swap {s.SwapMs:0.0} ms; {s.Bytes} bytes) {f.ContextOf(s.Index)}");
        report.Note($"  {outcome.Summary}");
        report.Result("window.demo_fps" + suffix, f.MeanFps, "fps");
        report.Result("window.demo_p99_ms" + suffix, f.Percentile(0.99), "ms");
        report.Result("window.demo_p999_ms" + suffix, f.Percentile(0.999), "ms");
        report.Result("window.demo_spikes_per_min" + suffix, f.SpikesPerMinute, "per_min");
        if (loads.Count > 0) report.Result("window.level_load_ms" + suffix, loads.Max(), "ms");
        else report.Note($"  no level changed in {seconds:0} s: window.level_load_ms{suffix} not measured");
        report.Result("window.first_minute_max_ms" + suffix, f.FirstMinuteMaxMs, "ms");
        report.Result("window.demo_bytes_per_frame" + suffix, f.MedianBytes, "bytes");
    }

    private static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";
}
