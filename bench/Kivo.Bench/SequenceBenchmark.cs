/*
 * Times a headless world in which 1,000 objects each run an endless wait loop and a repeating
 * call. Run builds the objects, steps 300 frames unmeasured so that start-up work stays out of the
 * figures, then reads a stopwatch and the calling thread's allocation counter around 600 more and
 * divides both by 600.
 */
using System.Collections;
using System.Diagnostics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Time;

namespace Kivo.Bench;

/// <summary>
/// 1,000 timed sequences cycling through second, frame and condition waits plus 1,000 repeating
/// delayed calls: time per frame and bytes allocated per steady frame (goal: 0).
/// </summary>
public sealed class SequenceBenchmark : IBenchmark
{
    private const int Count = 1000;
    private const int WarmUpFrames = 300;
    private const int Frames = 600;

    public string Name => "sequences";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < Count; i++)
        {
            var ticker = new SceneObject(host.World, "Ticker" + i).AddComponent<Ticker>();
            ticker.StartSequence(ticker.Loop());
            // First calls fall at ten start times, 0 to 0.09 s (i = 13 gives 0.03 s), so they
            // don't all land together.
            ticker.InvokeRepeating(nameof(Ticker.Tick), 0.01f * (i % 10), 0.05f);
        }
        host.Step(WarmUpFrames);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.Step(Frames);
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        report.Note($"{Count} sequences and {Count} repeating calls by name, {Frames} frames after {WarmUpFrames} warm-up frames");
        report.Result("sequences.ms_per_frame", watch.Elapsed.TotalMilliseconds / Frames, "ms");
        report.Result("sequences.bytes_per_frame", (double)bytes / Frames, "bytes");
    }

    private sealed class Ticker : Behaviour
    {
        private readonly WaitInstruction pause = Wait.Seconds(0.1f);
        private Func<bool>? evenFrame;
        private int ticks;

        public void Tick() => ticks++;

        public IEnumerator Loop()
        {
            evenFrame ??= () => (World.Clock.FrameCount & 1) == 0;
            // Made once, before the loop, so each pass reuses the same delegate and condition
            // instead of allocating new ones.
            var condition = Wait.Until(evenFrame);
            while (true)
            {
                yield return pause;
                yield return Wait.Frames(3);
                yield return condition;
                yield return null;
            }
        }
    }
}
