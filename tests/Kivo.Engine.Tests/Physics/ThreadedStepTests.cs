using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Physics;

namespace Kivo.Engine.Tests.Physics;

/// <summary>
/// The rule recordings stand on: a physics step on worker threads gives bit for bit the
/// single-threaded step's poses and contact callbacks, whatever the number of threads. The scene
/// is a small collapse (a block of debris pushed outwards onto a ragdoll row, a trigger in its
/// way) so the solver has islands, joints and new contacts every step, and the broad phase's tree
/// is rebuilt on the threads (trigger and overlap queries read it).
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class ThreadedStepTests
{
    private const int Steps = 90;

    [Fact]
    public void AThreadedStepGivesTheSingleThreadedPosesAndCallbacksWithAnyNumberOfThreads()
    {
        var threadsBefore = PhysicsWorld.WorkerThreads;
        try
        {
            var single = Collapse(multithreaded: false, threads: threadsBefore);
            // Every step threaded, and (as the awake-body threshold switches a step between the
            // two as a scene settles or bursts) threaded and single-threaded steps in turn.
            foreach (var (threads, mixed) in new[] { (2, false), (Math.Max(3, Environment.ProcessorCount), false), (4, true) })
            {
                var threaded = Collapse(multithreaded: true, threads: threads, mixed);
                Assert.Equal(single.Contacts, threaded.Contacts);
                Assert.Equal(mixed ? Steps / 3 : Steps, threaded.ThreadedSteps);
                for (var step = 0; step < Steps; step++)
                    Assert.True(single.Poses[step] == threaded.Poses[step], $"with {threads} threads{(mixed ? ", every third step threaded," : "")} the poses part at step {step}");
            }
        }
        finally
        {
            PhysicsWorld.WorkerThreads = threadsBefore;
        }
    }

    private sealed record Outcome(List<ulong> Poses, List<string> Contacts, int ThreadedSteps);

    private static Outcome Collapse(bool multithreaded, int threads, bool mixed = false)
    {
        PhysicsWorld.WorkerThreads = threads;
        using var scene = new PhysicsScene();
        scene.Physics.Multithreaded = multithreaded;
        scene.Physics.ThreadedFromAwakeBodies = 0;
        scene.Ground();
        var log = new List<string>();
        var pieces = new List<Rigidbody>();
        for (var i = 0; i < 600; i++)
        {
            var rb = scene.Body("Piece" + i, new Vector3(i % 10 * 0.5f - 2.25f, 0.25f + i / 100 * 0.5f, i / 10 % 10 * 0.5f - 2.25f), kinematic: true);
            PhysicsScene.Add<BoxCollider>(rb).Size = new Vector3(0.5f);
            if (i % 7 == 0) PhysicsScene.Add<OrderLog>(rb).Into = log;
            pieces.Add(rb);
        }
        for (var r = 0; r < 6; r++) Ragdoll(scene, new Vector3(-7.5f + 3f * r, 0f, 5f), log);
        var gate = new SceneObject(scene.World, "Gate");
        gate.Transform.Position = new Vector3(0f, 0.5f, 4f);
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(12f, 1f, 1f);
        trigger.IsTrigger = true;
        gate.AddComponent<OrderLog>().Into = log;

        scene.Step(5);
        for (var i = 0; i < pieces.Count; i++)
        {
            var rb = pieces[i];
            rb.IsKinematic = false;
            var outwards = rb.Transform.Position with { Y = 0f };
            rb.AddForce(Vector3.Normalize(outwards + new Vector3(0.01f, 0f, 0.3f)) * (20 + i % 30), ForceMode.Impulse);
        }
        var poses = new List<ulong>();
        var threadedSteps = 0;
        for (var step = 0; step < Steps; step++)
        {
            if (mixed) scene.Physics.ThreadedFromAwakeBodies = step % 3 == 0 ? 0 : int.MaxValue;
            if (scene.Physics.NextStepThreaded) threadedSteps++;
            scene.Step();
            poses.Add(PoseHash(scene.World));
            // What a blast at the block's edge would reach, in the order game code would see it.
            log.Add("overlap " + string.Join(",", scene.Physics.OverlapSphere(new Vector3(2f, 0.5f, 2f), 1.5f).Select(c => c.Name)));
        }
        return new Outcome(poses, log, threadedSteps);
    }

    private static void Ragdoll(PhysicsScene scene, Vector3 origin, List<string> log)
    {
        Transform? parent = null;
        for (var limb = 0; limb < 5; limb++)
        {
            var rb = scene.Body("Limb" + limb, origin + new Vector3(0f, 0.12f, 0.3f * limb), parent: parent);
            PhysicsScene.Add<CapsuleCollider>(rb).Radius = 0.1f;
            if (parent is not null)
            {
                var joint = PhysicsScene.Add<CharacterJoint>(rb);
                joint.Anchor = new Vector3(0f, 0f, -0.15f);
                joint.Axis = Vector3.UnitZ;
            }
            else PhysicsScene.Add<OrderLog>(rb).Into = log;
            parent = rb.Transform;
        }
    }

    // Every dynamic transform's pose, bit for bit, in scene order.
    private static ulong PoseHash(World world)
    {
        var hash = new System.IO.Hashing.XxHash64();
        foreach (var rb in world.FindAll<Rigidbody>())
        {
            var t = rb.Transform;
            var pose = (Position: t.Position, Rotation: t.Rotation);
            hash.Append(System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<(Vector3, Quaternion)>(in pose)));
        }
        return hash.GetCurrentHashAsUInt64();
    }

    /// <summary>Notes each contact callback with the fixed time, in the order they arrive.</summary>
    private sealed class OrderLog : Behaviour
    {
        public List<string> Into = null!;

        protected internal override void OnCollided(Collision collision) => Into.Add($"{World.Clock.Time:R} hit {Name}/{collision.Other.Name} {collision.Point.X:R}");

        protected internal override void OnTriggerEntered(Collider other) => Into.Add($"{World.Clock.Time:R} enter {Name}/{other.Name}");

        protected internal override void OnTriggerExited(Collider other) => Into.Add($"{World.Clock.Time:R} exit {Name}/{other.Name}");
    }
}
