/*
 * Runs the warmed-up demo battle with a profile attached to the physics world and prints where the
 * time went. Each frame's cost is found by subtracting the profile's running totals before the
 * step from those after it, and is kept in an array for the averages and the list of slowest
 * frames. The first frame with heavy physics also gets a census of overlapping pairs and awake
 * bodies. After the loop the profile is detached, and the bodies and dead zombies are inspected in
 * their final state.
 */
using System.Diagnostics;
using Kivo.Engine.Physics;
using JWorld = Jitter2.World;

namespace Kivo.Bench;

/// <summary>
/// Where the demo battle's frame goes: the physics step by phase and by solver stage, and how many
/// bodies are awake, over the same frames as <see cref="DemoBattleFrameBenchmark"/>. A tool for
/// finding hot spots, not a goal.
/// </summary>
public sealed class DemoBattleProfileBenchmark : IBenchmark
{
    private const int MeasuredFrames = DemoBattleScene.MeasuredFrames;

    public string Name => "battle.demo_profile";

    public void Run(BenchReport report)
    {
        using var host = DemoBattleScene.StartWarm();
        var world = host.World;
        var physics = world.GetSystem<PhysicsWorld>();
        var jitter = physics.Jitter;
        var profile = new PhysicsProfile();
        // Attached after the warm-up, so its totals and step count cover the measured frames only.
        physics.Profile = profile;
        // The last enum member serves as the number of stages, so valid indices run from 0 to one
        // below it.
        var stages = (int)JWorld.Timings.Last;
        var solverTotals = new double[stages];
        var frames = new (double Total, double Physics, int Active, int Bodies, int Contacts, string Stages)[MeasuredFrames];
        var watch = new Stopwatch();
        var kinds = new Dictionary<string, int>();
        var classifiedAt = 0;
        var allocated = 0L;
        for (var i = 0; i < MeasuredFrames; i++)
        {
            DemoBattleScene.TopUp(world);
            var before = profile.Milliseconds.Sum();
            // The profile adds to its totals as it runs, so a copy is needed to get this frame's
            // share per stage. It is made before the allocation counter is read and so isn't
            // charged to the frame.
            var phaseBefore = (double[])profile.Milliseconds.Clone();
            var steps = profile.Steps;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            host.Step();
            var total = watch.Elapsed.TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            var stageText = "";
            // A frame may pass without a physics step. Its stage text then stays empty, and the
            // solver timings of an earlier step are not added a second time.
            if (profile.Steps != steps)
            {
                var timings = jitter.DebugTimings;
                for (var s = 0; s < stages; s++) solverTotals[s] += timings[s];
                double Spent(PhysicsStage s) => profile[s] - phaseBefore[(int)s];
                stageText = $"ours: read {Spent(PhysicsStage.ReadTransforms):0.00} solve {Spent(PhysicsStage.Solve):0.00} write {Spent(PhysicsStage.WritePoses):0.00} triggers {Spent(PhysicsStage.Triggers):0.00} callbacks {Spent(PhysicsStage.Callbacks):0.00}; narrow {timings[(int)JWorld.Timings.NarrowPhase]:0.00} solve {timings[(int)JWorld.Timings.Solve]:0.00} broad {timings[(int)JWorld.Timings.BroadPhase]:0.00} pairs {jitter.DynamicTree.HashSetInfo}";
            }
            var data = jitter.RawData;
            // Picks the first frame whose physics took more than 8 ms. The frame is stored as i +
            // 1, so that 0 can mean none was found yet; the census runs after the time and bytes
            // were taken and doesn't distort them.
            if (classifiedAt == 0 && profile.Milliseconds.Sum() - before > 8)
            {
                classifiedAt = i + 1;
        jitter.DynamicTree.EnumerateOverlaps((a, b) =>
                {
                    var key = "unknown";
                    if (a is IColliderShape sa && b is IColliderShape sb)
                    {
                        // A pair passes when neither collider is a trigger and the physics world
                        // lets the two interact; other pairs are counted as filtered.
                        var pass = !sa.Collider.IsTrigger && !sb.Collider.IsTrigger && physics.MayInteract(sa.Collider, sb.Collider);
                        var ma = sa.Collider.host?.Jitter.MotionType.ToString() ?? "?";
                        var mb = sb.Collider.host?.Jitter.MotionType.ToString() ?? "?";
                        var la = sa.Collider.Owner.Layer;
                        var lb = sb.Collider.Owner.Layer;
                        // Puts the lower layer first, so layers 14 and 3 are listed as 3 and 14
                        // whichever way round the tree reports them.
                        if (la > lb) (la, lb, ma, mb) = (lb, la, mb, ma);
                        key = $"{la}:{ma}-{lb}:{mb} {(pass ? "pass" : "filtered")} {(sa.Collider.host!.Jitter.IsActive ? "A" : "s")}{(sb.Collider.host!.Jitter.IsActive ? "A" : "s")}";
                    }
                    kinds[key] = kinds.GetValueOrDefault(key) + 1;
                }, false);
            }
            // True only in the frame that was just classified, so the awake bodies belong to the
            // same moment as the pairs.
            if (classifiedAt == i + 1)
            {
                var awake = new Dictionary<string, int>();
                foreach (var body in jitter.RigidBodies)
                {
                    if (!body.IsActive || body.Tag is not PhysicsBody pb) continue;
                    var k = $"{pb.Transform.SceneObject.Layer}:{body.MotionType}:{pb.Transform.SceneObject.Name}";
                    awake[k] = awake.GetValueOrDefault(k) + 1;
                }
                foreach (var kv in awake.OrderByDescending(k => k.Value).Take(12)) report.Note($"  awake {kv.Key}: {kv.Value}");
            }
            frames[i] = (total, profile.Milliseconds.Sum() - before, data.ActiveRigidBodies.Length, data.RigidBodies.Length, data.ActiveContacts.Length, stageText);
        }
        physics.Profile = null;
        // Keeps the divisions below valid when no physics step ran.
        var n = Math.Max(profile.Steps, 1);
        report.Note($"physics per step over {profile.Steps} steps, by stage: {profile}");
        report.Note("solver per step: " + string.Join(", ", Enumerable.Range(0, stages).Select(s => $"{(JWorld.Timings)s} {solverTotals[s] / n:0.000}")));
        report.Note($"mean frame {frames.Average(f => f.Total):0.000} ms, of it physics {frames.Average(f => f.Physics):0.000} ms; allocated {allocated / (double)MeasuredFrames:0} B per frame");
        report.Note($"bodies {frames.Average(f => f.Bodies):0} (awake {frames.Average(f => f.Active):0}, max {frames.Max(f => f.Active)}), awake contacts {frames.Average(f => f.Contacts):0}");
        var raw = jitter.RawData;
        var limbsAwake = 0;
        var limbs = 0;
        // The pattern also skips bodies whose tag is not a PhysicsBody.
        foreach (var body in jitter.RigidBodies)
            if (body.Tag is PhysicsBody { Transform.SceneObject.Layer: 14 })
            {
                limbs++;
                if (body.IsActive) limbsAwake++;
            }
        report.Note($"ragdoll limbs at the end: {limbsAwake} awake of {limbs}");
        var speeds = new List<string>();
        foreach (var z in ZombieManager.Instance!.zombies)
        {
            if (z == null || !z.IsDead) continue;
            var r = z.GetComponentInChildren<Ragdoll>(includeInactive: true);
            if (r is null) continue;
            // Takes the speed of the fastest limb; a frozen ragdoll whose limbs reach 0.42 prints
            // as F0.42. Max throws on an empty list, so the ragdoll must have elements, each with
            // a Rigidbody.
            var max = r.elements.Max(e => e.GetComponent<Rigidbody>()!.Velocity.Length());
            speeds.Add($"{(r.IsFrozen ? "F" : "")}{max:0.00}");
        }
        report.Note("dead: " + string.Join(" ", speeds));
        report.Note($"potential pairs {jitter.DynamicTree.HashSetInfo}; constraints {raw.ActiveConstraints.Length} awake of {raw.Constraints.Length}, small {raw.ActiveSmallConstraints.Length} of {raw.SmallConstraints.Length}");
        // A frame of 0 means no frame passed the 8 ms mark, and the pair list below is then empty.
        report.Note($"pairs by layer:motion at frame {classifiedAt}, A = awake");
        foreach (var kv in kinds.OrderByDescending(k => k.Value)) report.Note($"  pairs {kv.Key}: {kv.Value}");
        foreach (var f in frames.OrderByDescending(f => f.Total).Take(12))
            report.Note($"slow frame {f.Total:0.00} ms: physics {f.Physics:0.00} ms, {f.Active} of {f.Bodies} bodies awake, {f.Contacts} contacts; {f.Stages}");
    }
}
