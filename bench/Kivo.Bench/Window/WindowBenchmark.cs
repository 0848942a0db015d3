using System.Globalization;
using Kivo.Engine.Raylib.Hosting;

namespace Kivo.Bench.Window;

/// <summary>
/// What a player feels: the real demo in its window, frame cap off, for ten minutes (or
/// <c>--window-seconds S</c>) at 1280×720, then at 1920×1080, then at 1280×720 again with
/// the machine kept busy by a fixed background job (as many spinning threads as half the cores).
/// Each run is a fresh process on a fresh data folder, so start-up counts. Prints frame rate,
/// percentiles, spikes over 25 ms, the longest level load, the first minute's longest frame and
/// the garbage of a steady frame, with the suffixes "", "_1080" and "_busy". After each run the
/// game and a plain Raylib program take turns (<see cref="TurnRounds"/> rounds): the game plays
/// the demo from its start in a fresh process, capturing some of its frames, and the plain
/// program then draws those same frames in a window of its own for as long; the game's first
/// <see cref="TurnWarmupSeconds"/> seconds (start-up, the first battle's first frames) are left
/// out, so both turns show the same battle under the same load. Ratios are the game's ÷ the plain
/// program's.
/// </summary>
public sealed class WindowBenchmark : IBenchmark
{
    /// <summary>Seconds of each run (the command line's <c>--window-seconds</c>); ten minutes by default.</summary>
    public double Seconds { get; set; } = 600;

    public string Name => "window";

    public const int TurnRounds = 4;

    public const double TurnWarmupSeconds = 10;

    /// <summary>One frame in this many of a game's turn is captured for the plain program.</summary>
    public const int TurnCaptureEvery = 15;

    /// <summary>Seconds each side of a turn is measured: a twentieth of a run, 8 to 30.</summary>
    public double TurnSeconds => Math.Clamp(Seconds / 20, 8, 30);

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

    private void Play(BenchReport report, string suffix, int width, int height, double seconds, string folder, int busyThreads)
    {
        var label = $"{width}x{height}" + (busyThreads > 0 ? $" with {busyThreads} busy threads" : "");
        report.Note($"run {label}: load average before {LoadAverage()}");
        DemoProcess.Outcome outcome;
        using (busyThreads > 0 ? new BusyLoad(busyThreads) : null)
        {
            outcome = DemoProcess.Play(width, height, TimeSpan.FromSeconds(seconds), Path.Combine(folder, "run" + suffix));
            Report(report, outcome, suffix, label, seconds);
            Turns(report, suffix, label, width, height, Path.Combine(folder, "turns" + suffix));
        }
    }

    private static void Report(BenchReport report, DemoProcess.Outcome outcome, string suffix, string label, double seconds)
    {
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

    private void Turns(BenchReport report, string suffix, string label, int width, int height, string folder)
    {
        var ours = new List<FrameTimesFile>();
        var raws = new List<FrameTimesFile>();
        var ratios = new List<double>();
        report.Note($"turns {label}: {TurnRounds} rounds of the game ({TurnSeconds:0} s after its first {TurnWarmupSeconds:0}) and the plain program drawing the frames it captured ({TurnSeconds:0} s); load average before {LoadAverage()}");
        for (var round = 0; round < TurnRounds; round++)
        {
            var capture = Path.Combine(folder, $"capture-{round}.kivocap");
            var game = DemoProcess.Play(width, height, TimeSpan.FromSeconds(TurnWarmupSeconds + TurnSeconds), Path.Combine(folder, $"game-{round}"), capture, TurnCaptureEvery).Frames.Since(TurnWarmupSeconds);
            var fromFrame = game.Frames.Count > 0 ? game.Frames[0].Index : 0;
            var raw = RawProcess.Play(width, height, capture, fromFrame, TurnSeconds, Path.Combine(folder, $"raw-{round}"));
            ours.Add(game);
            raws.Add(raw);
            ratios.Add(game.MeanFps / raw.MeanFps);
            report.Note($"  round {round + 1}: game {game.MeanFps:0.0} fps, p99 {game.Percentile(0.99):0.0} ms, {game.Spikes.Count} frames over {FrameTimesFile.SpikeMs} ms; plain program {raw.MeanFps:0.0} fps, p99 {raw.Percentile(0.99):0.0} ms, {raw.Spikes.Count} over; load average {LoadAverage()}");
        }
        ratios.Sort();
        var (oursFps, rawFps) = (MeanFps(ours), MeanFps(raws));
        var (oursP99, rawP99) = (Percentile(ours, 0.99), Percentile(raws, 0.99));
        report.Note($"turns {label}: ours/raw frame rate per round min {ratios[0]:0.00}, median {ratios[ratios.Count / 2]:0.00}, max {ratios[^1]:0.00}");
        report.Result("window.turn_fps" + suffix, oursFps, "fps");
        report.Result("window.raw_fps" + suffix, rawFps, "fps");
        report.Result("window.ratio_to_raw" + suffix, oursFps / rawFps, "ratio");
        report.Result("window.turn_p99_ms" + suffix, oursP99, "ms");
        report.Result("window.raw_p99_ms" + suffix, rawP99, "ms");
        report.Result("window.p99_ratio_to_raw" + suffix, oursP99 / rawP99, "ratio");
        report.Result("window.turn_spikes_per_min" + suffix, SpikesPerMinute(ours), "per_min");
        report.Result("window.raw_spikes_per_min" + suffix, SpikesPerMinute(raws), "per_min");
    }

    private static double MeanFps(List<FrameTimesFile> runs)
    {
        var frames = runs.SelectMany(r => r.AfterFirst).ToList();
        return frames.Count == 0 ? 0 : frames.Count * 1000.0 / frames.Sum(f => f.Ms);
    }

    private static double Percentile(List<FrameTimesFile> runs, double fraction) =>
        FrameTimesFile.PercentileOf(runs.SelectMany(r => r.AfterFirst).Select(f => f.Ms), fraction);

    private static double SpikesPerMinute(List<FrameTimesFile> runs)
    {
        var frames = runs.SelectMany(r => r.AfterFirst).ToList();
        var minutes = frames.Sum(f => f.Ms) / 60_000;
        return minutes <= 0 ? 0 : frames.Count(f => f.Ms > FrameTimesFile.SpikeMs) / minutes;
    }

    private static string LoadAverage() => Render.WindowBench.LoadAverage();
}
