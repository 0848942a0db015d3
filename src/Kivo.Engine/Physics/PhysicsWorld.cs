using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kivo.Engine.Core;
using JWorld = Jitter2.World;

namespace Kivo.Engine.Physics;

/// <summary>
/// The world's physics, on Jitter2. Runs once per fixed step (after the behaviours' fixed-step
/// callbacks): it reads moved transforms and kinematic targets, steps the solver, writes dynamic
/// poses back to their transforms (parents before children), finds trigger overlaps, and then —
/// on the main thread — calls <c>OnCollided</c> and <c>OnTriggerEntered/Stayed/Exited</c> on the
/// behaviours of both objects of each pair. Bodies, colliders and joints join while enabled and
/// leave at once when disabled, deactivated or destroyed.
/// </summary>
public sealed partial class PhysicsWorld : WorldSystem
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>
    /// Threads a multithreaded step runs on, the calling thread included (Jitter2's one pool for
    /// the process; by default about nine in ten of the cores). Fewer leave cores to other busy
    /// threads of the process, such as a software GL driver's rasteriser.
    /// </summary>
    public static int WorkerThreads
    {
        get => Jitter2.Parallelization.ThreadPool.Instance.ThreadCount;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), $"Worker threads must be at least 1, got {value}");
            if (value != Jitter2.Parallelization.ThreadPool.Instance.ThreadCount) Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(value);
        }
    }

    /// <summary>Solver substeps per fixed step unless changed through <see cref="Substeps"/>.</summary>
    public const int DefaultSubsteps = 2;

    /// <summary>A kinematic body moved further than this in one step is placed, not swept.</summary>
    private const float MaxKinematicSweep = 2f;

    private const float MaxKinematicTurn = 1f;

    private static readonly FramePhase[] RunPhases = [FramePhase.FixedStep];

    private readonly JWorld jitter;
    private readonly List<PhysicsBody> bodies = new();
    private readonly List<Collider> colliderScratch = new();
    private readonly List<Arbiter> arbiterScratch = new();
    private readonly HashSet<long> ignoredColliderPairs = new();
    private readonly HashSet<long> ignoredBodyPairs = new();
    private readonly Action<Arbiter> beginCollide;
    private int nextBodyId = 1;
    private int nextColliderId = 1;
    private int seenMatrixVersion;
    private int seenLayerVersion = -1;
    private bool disposed;

    public PhysicsWorld()
    {

        // Two substeps keep each solver step at 0.01 s: joint limits and stacks hold at a 50 Hz step.
        // The repeatable solver orders contacts and constraints the same way whatever the threads,
        // so a step on worker threads gives bit for bit the single-threaded result (see Multithreaded).
        jitter = new JWorld { Gravity = DefaultGravity.ToJ(), SubstepCount = DefaultSubsteps, SolveMode = Jitter2.SolveMode.Deterministic };
        jitter.BroadPhaseFilter = new PairFilter(this);
        beginCollide = OnBeginCollide;
    }

    public override IReadOnlyList<FramePhase> Phases => RunPhases;

    /// <summary>Gravity for every body with <see cref="Rigidbody.UseGravity"/>; default (0, −9.81, 0).</summary>
    public Vector3 Gravity
    {
        get => jitter.Gravity.ToNumerics();
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentException($"Gravity must be finite, got {value}");
            jitter.Gravity = value.ToJ();
            foreach (var b in bodies)
                if (b.Component is { IsKinematic: false }) b.Jitter.SetActivationState(true);
        }
    }

    /// <summary>Which layers interact.</summary>
    public CollisionMatrix Layers { get; } = new();

    /// <summary>
    /// Steps the solver on Jitter2's worker threads (the window turns it on; off by default). The
    /// result does not depend on it: the solver runs in its repeatable mode, which partitions and
    /// orders the work the same way every time, so a threaded step gives exactly the
    /// single-threaded step's poses and contacts, with any number of <see cref="WorkerThreads"/>.
    /// Seeded runs, recordings and their replays (headless or in the window) rely on that rule;
    /// whatever spreads more of the step over threads must keep it (ThreadedStepTests checks it).
    /// </summary>
    public bool Multithreaded { get; set; }

    /// <summary>
    /// With <see cref="Multithreaded"/>, the fewest awake bodies for which a step goes to the
    /// worker threads. A smaller step (a quiet battle) runs on the calling thread: waking the pool
    /// costs more than its work, and on a busy machine a worker that is not scheduled in time holds
    /// the whole frame. The choice follows the scene's state alone and the threaded step gives the
    /// single-threaded step's results, so runs still repeat exactly.
    /// </summary>
    public int ThreadedFromAwakeBodies { get; set; } = DefaultThreadedFromAwakeBodies;

    public const int DefaultThreadedFromAwakeBodies = 250;

    /// <summary>Whether the next step runs on the worker threads (see <see cref="ThreadedFromAwakeBodies"/>).</summary>
    public bool NextStepThreaded => Multithreaded && jitter.RawData.ActiveRigidBodies.Length >= ThreadedFromAwakeBodies;

    /// <summary>
    /// The repeatable solve mode (on). Off only to measure what it costs: threaded steps then
    /// differ from run to run and from the single-threaded step.
    /// </summary>
    internal bool Repeatable
    {
        get => jitter.SolveMode == Jitter2.SolveMode.Deterministic;
        set => jitter.SolveMode = value ? Jitter2.SolveMode.Deterministic : Jitter2.SolveMode.Regular;
    }

    /// <summary>Solver substeps per fixed step (default 2); more is steadier for tall stacks and joints.</summary>
    public int Substeps
    {
        get => jitter.SubstepCount;
        set => jitter.SubstepCount = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), $"Substeps must be >= 1, got {value}");
    }

    /// <summary>Bodies in the simulation, static hosts included.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Solid contact pairs the solver currently holds.</summary>
    public int ContactCount
    {
        get
        {
            var n = 0;
            foreach (var b in bodies) n += b.Jitter.Contacts.Count;
            return n / 2;
        }
    }

    /// <summary>
    /// A hash of every simulated body's position and orientation, bit for bit, in the order the
    /// bodies joined: two runs with the same hash are in the same place (recordings check it).
    /// </summary>
    public ulong PoseHash()
    {
        var hash = new System.IO.Hashing.XxHash64();
        Span<float> pose = stackalloc float[7];
        foreach (var b in bodies)
        {
            var p = b.Jitter.Position;
            var q = b.Jitter.Orientation;
            pose[0] = p.X;
            pose[1] = p.Y;
            pose[2] = p.Z;
            pose[3] = q.X;
            pose[4] = q.Y;
            pose[5] = q.Z;
            pose[6] = q.W;
            hash.Append(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pose));
        }
        return hash.GetCurrentHashAsUInt64();
    }

    /// <summary>Trigger pairs currently overlapping.</summary>
    public int TriggerPairCount => triggerPairs.Count;

    /// <summary>The Jitter2 world underneath, for tools and measurements.</summary>
    internal JWorld Jitter => jitter;

    // ---- registration -------------------------------------------------------------------

    internal void Register(Rigidbody rb)
    {
        if (rb.body is not null || disposed) return;
        rb.physics = this;
        var t = rb.Transform;
        var jb = jitter.CreateRigidBody();
        var body = new PhysicsBody(nextBodyId++, jb, t, rb);
        jb.Tag = body;
        jb.Position = t.Position.ToJ();
        jb.Orientation = Quaternion.Normalize(t.Rotation).ToJ();
        jb.AffectedByGravity = rb.UseGravity;
        if (rb.SleepDelay != Rigidbody.DefaultSleepDelay) ApplySleepDelay(body, rb.SleepDelay);
        jb.BeginCollide += beginCollide;
        rb.body = body;
        AddBody(body);
        ApplyMotionType(rb, joining: true);

        // Colliders already simulated below this body (as static or under a body higher up) move here.
        colliderScratch.Clear();
        rb.SceneObject.GetComponentsInChildren(colliderScratch);
        foreach (var c in colliderScratch)
        {
            if (c.host is null || ReferenceEquals(c.host, body) || !ReferenceEquals(FindHost(c), body)) continue;
            Detach(c);
            Attach(c, body);
        }
        colliderScratch.Clear();
        UpdateMass(body);
        jointsDirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        var body = rb.body;
        if (body is null) return;
        var jb = body.Jitter;
        if (!rb.IsKinematic) rb.RememberVelocity(jb.Velocity.ToNumerics(), jb.AngularVelocity.ToNumerics());
        TearDownJoints(body);

        colliderScratch.Clear();
        colliderScratch.AddRange(body.Colliders);
        foreach (var c in colliderScratch) Detach(c);

        jb.BeginCollide -= beginCollide;
        RemoveBody(body);
        rb.body = null;

        // Colliders that stay enabled fall back to the next body up, or become static.
        foreach (var c in colliderScratch)
        {
            if (!c.live || c.destroyed || !c.SceneObject.ActiveInHierarchy || c.SceneObject.IsBeingDestroyed)
            {
                if (c.triggerPairs > 0) ExitAllPairs(c);
                continue;
            }
            Attach(c, FindHost(c) ?? CreateStaticHost(c));
        }
        colliderScratch.Clear();
    }

    internal void Register(Collider c)
    {
        if (c.host is not null || disposed) return;
        c.physics = this;
        if (c.id == 0) c.id = nextColliderId++;
        Attach(c, FindHost(c) ?? CreateStaticHost(c));
    }

    internal void Unregister(Collider c)
    {
        if (c.triggerPairs > 0) ExitAllPairs(c);
        Detach(c);
    }

    /// <summary>Shape settings changed: rebuild the collider's shape where it is.</summary>
    internal void Rebuild(Collider c)
    {
        if (c.host is null) return;
        Detach(c);
        Attach(c, FindHost(c) ?? CreateStaticHost(c));
    }

    private static PhysicsBody? FindHost(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb is { body: not null }) return rb.body;
        }
        return null;
    }

    private PhysicsBody CreateStaticHost(Collider c)
    {
        var t = c.Transform;
        var jb = jitter.CreateRigidBody();
        var body = new PhysicsBody(nextBodyId++, jb, t, null);
        jb.Tag = body;
        jb.Position = t.Position.ToJ();
        jb.Orientation = Quaternion.Normalize(t.Rotation).ToJ();
        jb.MotionType = MotionType.Static;
        AddBody(body);
        return body;
    }

    private void Attach(Collider c, PhysicsBody body)
    {
        var shape = BuildShape(c, body);
        c.shape = shape;
        c.host = body;
        c.cachedLayer = c.Owner.Layer;
        body.Colliders.Add(c);
        body.Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
        collidersByShape[shape.ShapeId] = c;
        if (c.IsTrigger) AddTrigger(c);
        if (!body.IsStatic) UpdateMass(body);
    }

    private void Detach(Collider c)
    {
        var body = c.host;
        if (body is null) return;
        var shape = c.shape!;
        collidersByShape.Remove(shape.ShapeId);
        body.Colliders.Remove(c);
        if (!disposed && body.Jitter.IsValid) body.Jitter.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        c.host = null;
        c.shape = null;
        if (c.triggerSlot >= 0) RemoveTrigger(c);
        if (body.IsStatic) RemoveBody(body);
        else UpdateMass(body);
    }

    private static RigidBodyShape BuildShape(Collider c, PhysicsBody body)
    {
        var ct = c.Transform;
        var scale = ct.LossyScale;
        Vector3 localPos;
        Quaternion localRot;
        if (ReferenceEquals(ct, body.Transform))
        {
            localPos = c.Center * scale;
            localRot = c.ShapeRotation;
        }
        else
        {
            var bodyPos = body.Jitter.Position.ToNumerics();
            var inv = Quaternion.Conjugate(Quaternion.Normalize(body.Jitter.Orientation.ToNumerics()));
            localPos = Vector3.Transform(ct.TransformPoint(c.Center) - bodyPos, inv);
            localRot = Quaternion.Normalize(inv * ct.Rotation * c.ShapeRotation);
        }
        if (localPos.LengthSquared() < 1e-12f && MathF.Abs(localRot.W) > 1f - 1e-7f) return c.CreateShape(scale, owned: true);
        var rotation = JMatrix.CreateFromQuaternion(localRot.ToJ());
        return new ColliderTransformedShape(c.CreateShape(scale, owned: false), localPos.ToJ(), rotation, c);
    }

    private void AddBody(PhysicsBody body)
    {
        body.Index = bodies.Count;
        bodies.Add(body);
        var t = body.Transform;
        body.SyncedVersion = t.Version;
        body.SyncedPosition = body.Jitter.Position.ToNumerics();
        body.SyncedRotation = body.Jitter.Orientation.ToNumerics();
        if (!body.IsStatic) writeOrderDirty = true;
    }

    private void RemoveBody(PhysicsBody body)
    {
        var i = body.Index;
        if (i < 0) return;
        var last = bodies.Count - 1;
        if (i != last)
        {
            bodies[i] = bodies[last];
            bodies[i].Index = i;
        }
        bodies.RemoveAt(last);
        body.Index = -1;
        if (!disposed && body.Jitter.IsValid) jitter.Remove(body.Jitter);
        if (!body.IsStatic) writeOrderDirty = true;
    }

    internal static void ApplySleepDelay(PhysicsBody body, float seconds) => body.Jitter.DeactivationTime = TimeSpan.FromSeconds(seconds);

    internal void UpdateMass(PhysicsBody body)
    {
        if (body.Component is not { } rb) return;
        body.Jitter.SetMassInertia(rb.Mass);
    }

    /// <summary>Sets the solver's motion type from the body's kinematic flag.</summary>
    internal void ApplyMotionType(Rigidbody rb, bool joining = false)
    {
        var body = rb.body!;
        var jb = body.Jitter;
        body.KinematicMoving = false;
        rb.hasMoveTarget = false;
        if (rb.IsKinematic)
        {
            jb.MotionType = MotionType.Kinematic;
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            if (!joining) rb.ForgetLaunchVelocity();
        }
        else
        {
            // Keep the pose the transform shows now; start from rest or the velocity given meanwhile.
            var t = body.Transform;
            if (t.Version != body.SyncedVersion)
            {
                jb.Position = t.Position.ToJ();
                jb.Orientation = Quaternion.Normalize(t.Rotation).ToJ();
                body.SyncedPosition = t.Position;
                body.SyncedRotation = t.Rotation;
                body.SyncedVersion = t.Version;
            }
            jb.MotionType = MotionType.Dynamic;
            var (v, w) = rb.TakeLaunchVelocity();
            jb.Velocity = v.ToJ();
            jb.AngularVelocity = w.ToJ();
            rb.ForgetLaunchVelocity();
            UpdateMass(body);
            jb.SetActivationState(true);
        }
        body.DampingStep = 0f;
    }

    internal void Teleport(PhysicsBody body, Vector3 position, Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        body.Jitter.Position = position.ToJ();
        body.Jitter.Orientation = rotation.ToJ();
        body.Transform.SetPositionAndRotation(position, rotation);
        body.SyncedPosition = position;
        body.SyncedRotation = rotation;
        body.SyncedVersion = body.Transform.Version;
    }

    /// <summary>Removes every solid contact the body has now (collision detection turned off).</summary>
    internal void DropContacts(PhysicsBody body)
    {
        arbiterScratch.Clear();
        foreach (var a in body.Jitter.Contacts) arbiterScratch.Add(a);
        foreach (var a in arbiterScratch) RemoveContact(a);
        arbiterScratch.Clear();
        foreach (var c in body.Colliders)
            if (c.triggerPairs > 0) ExitAllPairs(c);
    }

    // ---- pair filtering -------------------------------------------------------------------

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Makes two colliders pass through each other (or interact again).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a.id == 0) a.id = nextColliderId++;
        if (b.id == 0) b.id = nextColliderId++;
        var key = PairKey(a.id, b.id);
        if (ignore)
        {
            if (!ignoredColliderPairs.Add(key)) return;
            a.ignoredPairs++;
            b.ignoredPairs++;
            RemoveArbiter(a, b);
        }
        else if (ignoredColliderPairs.Remove(key))
        {
            a.ignoredPairs--;
            b.ignoredPairs--;
        }
    }

    public bool IsCollisionIgnored(Collider a, Collider b) =>
        a.ignoredPairs > 0 && b.ignoredPairs > 0 && ignoredColliderPairs.Contains(PairKey(a.id, b.id));

    internal void IgnoreBodies(PhysicsBody a, PhysicsBody b, bool ignore)
    {
        var key = PairKey(a.Id, b.Id);
        if (ignore)
        {
            if (!ignoredBodyPairs.Add(key)) return;
            a.IgnoredPairs++;
            b.IgnoredPairs++;
            arbiterScratch.Clear();
            foreach (var arb in a.Jitter.Contacts)
                if (ReferenceEquals(arb.Body1, b.Jitter) || ReferenceEquals(arb.Body2, b.Jitter)) arbiterScratch.Add(arb);
            foreach (var arb in arbiterScratch) RemoveContact(arb);
            arbiterScratch.Clear();
        }
        else if (ignoredBodyPairs.Remove(key))
        {
            a.IgnoredPairs--;
            b.IgnoredPairs--;
        }
    }

    private void RemoveArbiter(Collider a, Collider b)
    {
        if (a.shape is null || b.shape is null) return;
        if (jitter.GetArbiter(a.shape.ShapeId, b.shape.ShapeId, out var arb) || jitter.GetArbiter(b.shape.ShapeId, a.shape.ShapeId, out arb))
            RemoveContact(arb);
    }

    /// <summary>Ends a solid contact now and wakes its bodies, so a body resting on it falls.</summary>
    private void RemoveContact(Arbiter arbiter)
    {
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        jitter.Remove(arbiter);
        if (b1.MotionType == MotionType.Dynamic) b1.SetActivationState(true);
        if (b2.MotionType == MotionType.Dynamic) b2.SetActivationState(true);
    }

    /// <summary>Ends the body's contacts that the filter would no longer let through (a layer or the matrix changed).</summary>
    private void PruneContacts(PhysicsBody body)
    {
        arbiterScratch.Clear();
        foreach (var arb in body.Jitter.Contacts)
        {
            ref var data = ref arb.Handle.Data;
            if (!collidersByShape.TryGetValue(data.Key.Key1, out var a) || !collidersByShape.TryGetValue(data.Key.Key2, out var b)) continue;
            if (a.IsTrigger || b.IsTrigger || !MayInteract(a, b)) arbiterScratch.Add(arb);
        }
        foreach (var arb in arbiterScratch) RemoveContact(arb);
        arbiterScratch.Clear();
    }

    /// <summary>
    /// The filter only judges pairs as they start touching; a layer change of a collider's object,
    /// or a change of the matrix, must also end the contacts already made.
    /// </summary>
    private void PruneChangedLayers()
    {
        var matrixChanged = Layers.Version != seenMatrixVersion;
        // Nothing to look at unless an object changed layer or the matrix changed since the last step.
        if (!matrixChanged && World.LayerVersion == seenLayerVersion) return;
        seenMatrixVersion = Layers.Version;
        seenLayerVersion = World.LayerVersion;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var prune = matrixChanged && body.Jitter.Contacts.Count > 0;
            var colliders = body.Colliders;
            for (var k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                var layer = c.Owner.Layer;
                if (layer == c.cachedLayer) continue;
                c.cachedLayer = layer;
                prune = true;
                QueueRefilter(body);
            }
            if (prune) PruneContacts(body);
        }
    }

    /// <summary>Whether two colliders may touch at all (layers, pair ignores, detect-collisions). Thread-safe reads only.</summary>
    internal bool MayInteract(Collider a, Collider b)
    {
        var ha = a.host;
        var hb = b.host;
        if (ha is null || hb is null || ReferenceEquals(ha, hb)) return false;
        if (ha.Component is { DetectCollisions: false } || hb.Component is { DetectCollisions: false }) return false;
        if (!Layers.Collides(a.Owner.Layer, b.Owner.Layer)) return false;
        if (a.ignoredPairs > 0 && b.ignoredPairs > 0 && ignoredColliderPairs.Contains(PairKey(a.id, b.id))) return false;
        if (ha.IgnoredPairs > 0 && hb.IgnoredPairs > 0 && ignoredBodyPairs.Contains(PairKey(ha.Id, hb.Id))) return false;
        return true;
    }

    /// <summary>Keeps trigger pairs and filtered pairs out of the solver. Called from worker threads.</summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
            var a = sa.Collider;
            var b = sb.Collider;
            if (a.IsTrigger || b.IsTrigger) return false;
            // Without a dynamic body in the pair the solver would only make contacts that push nothing.
            if (!IsDynamic(a.host) && !IsDynamic(b.host)) return false;
            return owner.MayInteract(a, b);
        }

        private static bool IsDynamic(PhysicsBody? host) => host is not null && host.Jitter.MotionType == MotionType.Dynamic;
    }

    // ---- stepping -------------------------------------------------------------------------

    /// <summary>
    /// One step, as its stages (<see cref="PhysicsStage"/>): joints, filters, read transforms,
    /// rejudge, Jitter2's solve, write poses, triggers, callbacks. Only the callbacks run game
    /// code; everything before them leaves the scene as the behaviours left it, but for the poses.
    /// </summary>
    protected internal override void Run(FramePhase phase)
    {
        if (disposed) return;
        var dt = World.Clock.FixedStep;
        var profile = Profile;
        profile?.Begin();
        if (jointsDirty) BuildPendingJoints();
        profile?.Mark(PhysicsStage.Joints);
        PruneChangedLayers();
        RefreshTreeFilter();
        profile?.Mark(PhysicsStage.Filters);
        SyncIn(dt);
        profile?.Mark(PhysicsStage.ReadTransforms);
        RefilterQueued();
        seenArbiters.Clear();
        lastBegun = null;
        profile?.Mark(PhysicsStage.Rejudge);
        jitter.Step(dt, NextStepThreaded);
        profile?.Mark(PhysicsStage.Solve);
        SyncOut();
        profile?.Mark(PhysicsStage.WritePoses);
        UpdateTriggers();
        profile?.Mark(PhysicsStage.Triggers);
        DispatchCollisions();
        DispatchTriggers();
        profile?.Mark(PhysicsStage.Callbacks);
    }

    /// <summary>When set, each step adds its time and allocations per phase (for benchmarks).</summary>
    internal PhysicsProfile? Profile { get; set; }

    protected internal override void OnShutdown()
    {
        if (disposed) return;
        disposed = true;
        jitter.Dispose();
    }
}
