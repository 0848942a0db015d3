using System.Diagnostics;
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Tweens;

namespace Kivo.Bench;

/// <summary>
/// A steady headless frame: 10,000 behaviours with a trivial per-frame callback and 1,000
/// endlessly looping tweens of several kinds. Reports the mean frame time after warm-up and the
/// bytes the frame loop allocates on this thread per steady frame (goal: 0).
/// </summary>
public sealed class FrameBenchmark : IBenchmark
{
    private const int Behaviours = 10_000;
    private const int Tweens = 1_000;
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 2_000;

    public string Name => "frame";

    private sealed class Ticker : Behaviour
    {
        public int Frames;

        // The engine shares its internals with this assembly, so the override keeps "internal".
        protected internal override void OnFrame() => Frames++;
    }

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost(1f / 60f, seed: 1);
        var world = host.World;
        for (var i = 0; i < Behaviours; i++) new SceneObject(world, "b").AddComponent<Ticker>();

        var runner = world.GetSystem<TweenRunner>();
        var sink = 0f;
        for (var i = 0; i < Tweens; i++)
        {
            var t = new SceneObject(world, "t").Transform;
            var seconds = 0.5f + i % 7 * 0.25f;
            switch (i % 4)
            {
                case 0: runner.MoveLocalTo(t, new Vector3(i, 1, 0), seconds).WithLoops(-1, LoopMode.Yoyo); break;
                case 1: runner.RotateBy(t, new Vector3(0, 360, 0), seconds).WithEase(Ease.Linear).WithLoops(-1); break;
                case 2: runner.ScaleTo(t, 2f, seconds).WithEase(Ease.OutBack).WithLoops(-1, LoopMode.Yoyo); break;
                default: runner.FromTo(0f, 1f, seconds, v => sink += v).WithEase(Ease.InOutSine).WithLoops(-1, LoopMode.Restart); break;
            }
        }

        host.Step(WarmupFrames);
        var watch = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        host.Step(MeasuredFrames);
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        report.Note($"{Behaviours} behaviours, {Tweens} tweens running, {MeasuredFrames} frames after {WarmupFrames} warm-up; goals frame.ms <= 1, bytes 0");
        report.Result("frame.ms", watch.Elapsed.TotalMilliseconds / MeasuredFrames, "ms");
        report.Result("frame.bytes_per_frame", (double)bytes / MeasuredFrames, "bytes");
        if (runner.ActiveCount != Tweens) throw new InvalidOperationException($"Expected {Tweens} running tweens, found {runner.ActiveCount}");
        GC.KeepAlive(sink);
    }
}
