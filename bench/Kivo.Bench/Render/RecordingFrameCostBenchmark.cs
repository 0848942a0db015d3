using System.Diagnostics;
using Kivo.Engine.Hosting.Recording;

namespace Kivo.Bench.Render;

/// <summary>
/// What the window's always-on recording costs a frame: the demo battle in the real window (200
/// zombies, 30 troopers, physics on worker threads) with its session recorded, in rounds that
/// take turns with the recorder set aside, so both see the same load. The ratio is the mean
/// frame time recorded ÷ not recorded; beside it, the recorder's own work timed alone
/// (`replay.recorder_us_per_frame`), which a busy machine's noise cannot blur.
/// </summary>
public sealed class RecordingFrameCostBenchmark : IBenchmark
{
    private const int Rounds = 10;
    private const int RoundFrames = 60;

    public string Name => "replay.window_frame_ratio";

    public bool NeedsWindow => true;

    public void Run(BenchReport report)
    {
        using var host = WindowBench.Open(report);
        if (host is null) return;
        var world = host.World;
        var recorder = new SessionRecorder(RecordingHeader.Of(world, demo: true, headless: false), new StateChecksum(new GameStartup()).Take, _ => "summary");
        world.Outside.Attach(recorder);
        DemoBattleScene.StartInWindow(host);
        double with = 0, without = 0;
        var watch = new Stopwatch();
        for (var r = 0; r < Rounds; r++)
            foreach (var recording in new[] { true, false })
            {
                recorder.Suspended = !recording;
                host.Step(); // the first frame of a turn holds the switch
                watch.Restart();
                DemoBattleScene.Run(host, RoundFrames);
                if (recording) with += watch.Elapsed.TotalSeconds;
                else without += watch.Elapsed.TotalSeconds;
            }
        recorder.Suspended = false;
        var frames = Rounds * RoundFrames;
        // The recorder's own work, timed alone: what a busy machine's noise in the turns above
        // cannot hide or invent. A frame's record (times and input) and, once a second, a check
        // of the battle's state.
        var state = new StateChecksum(new GameStartup());
        var frameWork = Timed(2000, () =>
        {
            float dt = 1f / 60f;
            double real = dt;
            recorder.BeginFrame(world, ref dt, ref real);
            recorder.Input(null, world.Input);
            recorder.EndFrame(world);
        });
        var check = Timed(50, () => state.Take(world));
        var perFrameMs = frameWork + check / 60.0;
        report.Note($"recorded {frames / with:0.0} fps, not recorded {frames / without:0.0} fps; rounds of {RoundFrames} frames in turns; {recorder.Frames} frames kept, {recorder.Bytes / 1024.0:0.0} KB before compression");
        report.Note($"the recorder alone: {frameWork * 1000:0.0} µs a frame, {check * 1000:0} µs a state check (once a second): {perFrameMs * 1000:0.0} µs a frame of {1000.0 / (frames / without):0.0} ms");
        WindowBench.NoteMachine(report);
        report.Note("goal: <= 1.02");
        report.Result(Name, with / without, "ratio");
        report.Result("replay.recorder_us_per_frame", perFrameMs * 1000, "us");
    }

    // Milliseconds a call, the best of five batches.
    private static double Timed(int calls, Action call)
    {
        var best = double.MaxValue;
        var watch = new Stopwatch();
        for (var batch = 0; batch < 5; batch++)
        {
            watch.Restart();
            for (var i = 0; i < calls; i++) call();
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds / calls);
        }
        return best;
    }
}
