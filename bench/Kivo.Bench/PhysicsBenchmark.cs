using System.Diagnostics;
using Kivo.Engine.Physics;

namespace Kivo.Bench;

/// <summary>
/// Debris burst: 1,600 resting kinematic pieces turn dynamic at once and are pushed outwards while
/// 100 ten-body ragdolls lie on the ground. Reports the mean fixed-step time over the 2 simulated
/// seconds after the burst, the same scene written straight against Jitter2 stepped in the same run
/// (overhead ratio, both in the repeatable solve mode), what the repeatable mode costs against
/// Jitter2's default one on worker threads (raw scene against raw scene), and the bytes allocated
/// per step once the debris has settled.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    private const int SettleSteps = 50;
    private const int BurstSteps = 100; // 2 s at 0.02 s
    private const int SettledAfterSteps = 500; // 10 s after the burst
    private const int SteadySteps = 100;
    private const int Rounds = 3;

    public string Name => "physics";

    public void Run(BenchReport report)
    {
        report.Note($"{PhysicsBurstLayout.PieceCount} pieces, {PhysicsBurstLayout.RagdollRows * PhysicsBurstLayout.RagdollColumns} ragdolls x {PhysicsBurstLayout.Limbs.Length} bodies, {Environment.ProcessorCount} cores, {PhysicsWorld.DefaultSubsteps} substeps");
        var best = new Dictionary<bool, (double Engine, double Raw, double RawDefault)>();
        double bytesPerStep = 0, rawBytesPerStep = 0;
        string phases = "";
        // The two scenes step in turn, so a change in the machine's load hits both alike; the best
        // of three rounds is kept for each threading mode.
        for (var round = 0; round < Rounds; round++)
            foreach (var multi in new[] { false, true })
            {
                var last = round == Rounds - 1 && multi;
                var (engine, raw, rawDefault, bytes, rawBytes, profile) = Measure(multi, last);
                best[multi] = best.TryGetValue(multi, out var b) ? (Math.Min(b.Engine, engine), Math.Min(b.Raw, raw), Math.Min(b.RawDefault, rawDefault)) : (engine, raw, rawDefault);
                if (last)
                {
                    bytesPerStep = bytes;
                    rawBytesPerStep = rawBytes;
                    phases = profile;
                }
            }

        var useMulti = best[true].Engine < best[false].Engine;
        var (ours, baseline, _) = best[useMulti];
        report.Note($"single-threaded: engine {best[false].Engine:0.00} ms, raw {best[false].Raw:0.00} ms (default mode {best[false].RawDefault:0.00} ms); multithreaded: engine {best[true].Engine:0.00} ms, raw {best[true].Raw:0.00} ms (default mode {best[true].RawDefault:0.00} ms)");
        report.Note($"engine against raw Jitter2 in its default (not repeatable) mode: {ours / best[useMulti].RawDefault:0.00}");
        report.Note("engine burst phases per step: " + phases);
        var same = fingerprints[false].Count == 1 && fingerprints[true].SetEquals(fingerprints[false]);
        report.Note($"runs repeat exactly: single-threaded {(fingerprints[false].Count == 1 ? "yes" : "no")}, multithreaded {(fingerprints[true].Count == 1 ? "yes" : "no")}, threaded = single-threaded {(same ? "yes" : "no")}");
        report.Note($"settled ({settledAwake} bodies still awake): raw Jitter2 allocates {rawBytesPerStep:0} bytes/step");
        report.Note($"reported with multithreading {(useMulti ? "on" : "off")}; goals: burst <= 6 ms/step, ratio <= 1.25, 0 bytes/step");
        report.Result("physics.burst_ms", ours, "ms");
        report.Result("physics.overhead_ratio", ours / baseline, "ratio");
        report.Result("physics.repeatable_cost_ratio", best[true].Raw / best[true].RawDefault, "ratio");
        report.Result("physics.bytes_per_step", bytesPerStep, "bytes");
    }

    private int settledAwake;

    private readonly Dictionary<bool, HashSet<double>> fingerprints = new() { [false] = new(), [true] = new() };

    private (double Engine, double Raw, double RawDefault, double Bytes, double RawBytes, string Profile) Measure(bool multithreaded, bool profiled)
    {
        using var raw = new RawJitterBurstScene(multithreaded);
        using var rawDefault = new RawJitterBurstScene(multithreaded, repeatable: false);
        using var engine = new EngineBurstScene(multithreaded);
        for (var i = 0; i < SettleSteps; i++)
        {
            raw.Step();
            rawDefault.Step();
            engine.Step();
        }
        var profile = new PhysicsProfile();
        if (profiled) engine.World.GetSystem<PhysicsWorld>().Profile = profile;
        raw.Burst(new Random(7));
        rawDefault.Burst(new Random(7));
        engine.Burst(new Random(7));
        long rawTicks = 0, rawDefaultTicks = 0, engineTicks = 0;
        for (var i = 0; i < BurstSteps; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            raw.Step();
            var t1 = Stopwatch.GetTimestamp();
            engine.Step();
            var t2 = Stopwatch.GetTimestamp();
            rawDefault.Step();
            rawDefaultTicks += Stopwatch.GetTimestamp() - t2;
            engineTicks += t2 - t1;
            rawTicks += t1 - t0;
        }
        engine.World.GetSystem<PhysicsWorld>().Profile = null;
        fingerprints[multithreaded].Add(engine.Fingerprint());
        var ms = 1000.0 / Stopwatch.Frequency / BurstSteps;
        if (!profiled) return (engineTicks * ms, rawTicks * ms, rawDefaultTicks * ms, 0, 0, "");

        // Settled: nothing per step should allocate.
        for (var i = 0; i < SettledAfterSteps; i++)
        {
            raw.Step();
            engine.Step();
        }
        settledAwake = engine.World.GetSystem<PhysicsWorld>().Jitter.RigidBodies.ActiveCount;
        var before = GC.GetTotalAllocatedBytes(precise: true);
        for (var i = 0; i < SteadySteps; i++) raw.Step();
        var rawBytes = (GC.GetTotalAllocatedBytes(precise: true) - before) / (double)SteadySteps;
        before = GC.GetTotalAllocatedBytes(precise: true);
        for (var i = 0; i < SteadySteps; i++) engine.Step();
        var bytes = (GC.GetTotalAllocatedBytes(precise: true) - before) / (double)SteadySteps;
        return (engineTicks * ms, rawTicks * ms, rawDefaultTicks * ms, bytes, rawBytes, profile.ToString());
    }
}
