using System.Diagnostics;
using Kivo.Bench.Render.Raw;
using Kivo.Bench.Window;
using Kivo.Engine.Physics;
using Kivo.Engine.Raylib.Hosting;
using Kivo.Engine.Raylib.Rendering.Capture;

namespace Kivo.Bench.Render;

/// <summary>
/// Frame rate of the demo battle (200 zombies, 30 troopers alive) drawn in the real window as the
/// desktop program runs it: HUD, particles, physics on worker threads. Frames of the battle are
/// captured and a plain Raylib program draws the same frames (<see cref="RawReplay"/>) in turns
/// with ours in the same window, so the ratio says what the game costs beyond the driver's work.
/// Turns with the physics on a few threads and in Jitter2's default (not repeatable) solve mode
/// say whether the physics threads starve the GL driver's and what repeatable steps cost. All of
/// it once more beside a fixed background job (spinning threads on half the cores: "_busy").
/// </summary>
public sealed class DemoBattleFpsBenchmark : IBenchmark
{
    private const int Rounds = 8;
    private const int RoundFrames = 40;
    private const int CapturedFrames = 60;

    public string Name => "battle.demo_fps";

    public bool NeedsWindow => true;

    public void Run(BenchReport report)
    {
        using var host = WindowBench.Open(report);
        if (host is null) return;
        DemoBattleScene.StartInWindow(host);
        var capture = new FrameCapture(every: 4, maxFrames: CapturedFrames);
        host.FrameCapture = capture;
        DemoBattleScene.Run(host, 4 * CapturedFrames);
        host.FrameCapture = null;
        var (width, height) = (Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        CompareOneFrame(host, width, height);
        using var raw = new RawReplay(capture, width, height);
        WindowBench.NoteMachine(report);
        WindowBench.NoteDrawn(report, host, host.World);
        report.Note($"raw Raylib program: {raw.Description}");
        report.Note("goal: >= 60 fps at 1280x720, the machine loaded");
        Measure(report, host, raw, "");
        using (new BusyLoad(BusyLoad.HalfTheCores))
        {
            report.Note($"now beside {BusyLoad.HalfTheCores} busy threads");
            Measure(report, host, raw, "_busy");
        }
    }

    /// <summary>
    /// With KIVO_BENCH_SHOTS set to a folder, one frame of the battle is drawn by the game, kept
    /// and written as a PNG, then drawn by the plain program from what was kept: the two PNGs
    /// (RawReplay-ours.png, RawReplay-raw.png) show whether it draws the same picture.
    /// </summary>
    private static void CompareOneFrame(RaylibHost host, int width, int height)
    {
        var folder = Environment.GetEnvironmentVariable("KIVO_BENCH_SHOTS");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        var one = new FrameCapture(every: 1, maxFrames: 1);
        host.FrameCapture = one;
        host.ScreenCapture.CaptureToFile(Path.GetFullPath(Path.Combine(folder, "RawReplay-ours.png")));
        host.Step();
        host.FrameCapture = null;
        using var raw = new RawReplay(one, width, height);
        raw.Frame(Path.GetFullPath(Path.Combine(folder, "RawReplay-raw.png")));
        host.Step();
    }

    private static void Measure(BenchReport report, RaylibHost host, RawReplay raw, string suffix)
    {
        var world = host.World;
        var defaultThreads = PhysicsWorld.WorkerThreads;
        var physics = world.GetSystem<PhysicsWorld>();
        // Physics threads and whether the solve mode is the repeatable one; the last turn is the raw program's.
        (int Threads, bool Repeatable)[] turns = [(defaultThreads, true), (Math.Clamp(Environment.ProcessorCount / 4, 1, 4), true), (defaultThreads, false)];
        host.FrameTimes.Reset();
        raw.ResetTimes();
        var seconds = new double[turns.Length + 1];
        var ratios = new double[Rounds];
        var watch = new Stopwatch();
        for (var r = 0; r < Rounds; r++)
        {
            for (var t = 0; t < turns.Length; t++)
            {
                PhysicsWorld.WorkerThreads = turns[t].Threads;
                physics.Repeatable = turns[t].Repeatable;
                host.Step(); // the first frame after a change holds the pool's restart (and the raw program's turn)
                watch.Restart();
                DemoBattleScene.Run(host, RoundFrames);
                seconds[t] += watch.Elapsed.TotalSeconds;
                if (t == 0) ratios[r] = watch.Elapsed.TotalSeconds;
            }
            PhysicsWorld.WorkerThreads = defaultThreads;
            physics.Repeatable = true;
            watch.Restart();
            for (var i = 0; i < RoundFrames; i++) raw.Frame();
            seconds[^1] += watch.Elapsed.TotalSeconds;
            ratios[r] = watch.Elapsed.TotalSeconds / ratios[r];
        }
        int[] threads = [turns[0].Threads, turns[1].Threads];
        var fps = seconds.Select(s => Rounds * RoundFrames / s).ToArray();
        Array.Sort(ratios);
        var (rawFrames, submitMs, swapMs) = raw.Times;
        report.Note($"ours{suffix}: {host.FrameTimes}; the raw program: handing a frame to GL {submitMs / rawFrames:0.00} ms, swap {swapMs / rawFrames:0.00} ms; load average {WindowBench.LoadAverage()}");
        report.Note($"physics on {threads[0]} threads (the default): {fps[0]:0.0} fps; on {threads[1]} threads: {fps[1]:0.0} fps; on {threads[0]} threads in Jitter2's default (not repeatable) mode: {fps[2]:0.0} fps; the raw program {fps[3]:0.0} fps; rounds of {RoundFrames} frames in turn; ours/raw per round: min {ratios[0]:0.00}, median {ratios[Rounds / 2]:0.00}, max {ratios[^1]:0.00}");
        report.Result("battle.demo_fps" + suffix, fps[0], "fps");
        report.Result("battle.demo_raw_fps" + suffix, fps[3], "fps");
        report.Result("battle.demo_ratio_to_raw" + suffix, fps[0] / fps[3], "ratio");
        report.Result("battle.demo_fps_few_physics_threads" + suffix, fps[1], "fps");
        report.Result("battle.demo_fps_default_solver" + suffix, fps[2], "fps");
    }
}
