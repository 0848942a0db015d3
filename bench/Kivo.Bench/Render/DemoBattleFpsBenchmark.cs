using System.Diagnostics;
using Kivo.Engine.Physics;

namespace Kivo.Bench.Render;

/// <summary>
/// Frame rate of the demo battle (200 zombies, 30 troopers alive) drawn in the real window as the
/// desktop program runs it: HUD, particles, physics on worker threads. Rounds with the physics on
/// its default worker threads (what the desktop program uses) and on a few take turns, so the two
/// are compared under the same load: whether the physics threads starve the GL driver's. A third
/// turn steps the physics in Jitter2's default solve mode, which is faster on threads but does
/// not repeat: what the repeatable steps (recordings replay exactly) cost the frame rate.
/// </summary>
public sealed class DemoBattleFpsBenchmark : IBenchmark
{
    private const int Rounds = 8;
    private const int RoundFrames = 40;

    public string Name => "battle.demo_fps";

    public bool NeedsWindow => true;

    public void Run(BenchReport report)
    {
        using var host = WindowBench.Open(report);
        if (host is null) return;
        var world = host.World;
        var defaultThreads = PhysicsWorld.WorkerThreads;
        // Thread counts, and whether the solve mode is the repeatable one.
        (int Threads, bool Repeatable)[] turns = [(defaultThreads, true), (Math.Clamp(Environment.ProcessorCount / 4, 1, 4), true), (defaultThreads, false)];
        DemoBattleScene.StartInWindow(host);
        var physics = world.GetSystem<PhysicsWorld>();
        host.FrameTimes.Reset();
        var seconds = new double[turns.Length];
        var watch = new Stopwatch();
        for (var r = 0; r < Rounds; r++)
            for (var t = 0; t < turns.Length; t++)
            {
                PhysicsWorld.WorkerThreads = turns[t].Threads;
                physics.Repeatable = turns[t].Repeatable;
                host.Step(); // the first frame after a change holds the pool's restart
                watch.Restart();
                DemoBattleScene.Run(host, RoundFrames);
                seconds[t] += watch.Elapsed.TotalSeconds;
            }
        PhysicsWorld.WorkerThreads = defaultThreads;
        physics.Repeatable = true;
        int[] threads = [turns[0].Threads, turns[1].Threads];
        var fps = seconds.Select(s => Rounds * RoundFrames / s).ToArray();
        report.Note($"ours: {host.FrameTimes}");
        WindowBench.NoteMachine(report);
        WindowBench.NoteDrawn(report, host, world);
        report.Note($"physics on {threads[0]} threads (the default): {fps[0]:0.0} fps; on {threads[1]} threads: {fps[1]:0.0} fps; on {threads[0]} threads in Jitter2's default (not repeatable) mode: {fps[2]:0.0} fps; rounds of {RoundFrames} frames in turn");
        report.Note("goal: >= 60 fps at 1280x720");
        report.Result(Name, fps[0], "fps");
        report.Result("battle.demo_fps_few_physics_threads", fps[1], "fps");
        report.Result("battle.demo_fps_default_solver", fps[2], "fps");
    }
}
