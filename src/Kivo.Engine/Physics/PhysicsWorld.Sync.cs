using System.Numerics;
using Jitter2.LinearMath;
using Kivo.Engine.Core;

namespace Kivo.Engine.Physics;

// Reading transforms in and writing poses out, the physics layer's own share of a step. Both stay
// on the calling thread: reading checks one version number per body and applies the few that moved
// (setting a body's pose moves it in the broad phase, which is not safe in parallel); writing was
// tried spread over Jitter2's worker threads, tree by tree, and measured slower than writing here,
// since waking the pool for half a millisecond of work costs more than it saves.
public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsBody> writeOrder = new();
    private readonly Comparison<PhysicsBody> byDepth = static (a, b) => a.Depth.CompareTo(b.Depth);
    private bool writeOrderDirty;
    private int writeOrderHierarchy = -1;

    // ---- reading transforms in ------------------------------------------------------------

    private void SyncIn(float dt)
    {
        for (var i = 0; i < bodies.Count; i++)
            if (NeedsReading(bodies[i], dt)) ReadIn(bodies[i], dt);
    }

    /// <summary>Whether a body has anything to take from its transform or component this step.</summary>
    private static bool NeedsReading(PhysicsBody body, float dt)
    {
        var moved = body.Transform.Version != body.SyncedVersion;
        if (body.Component is not { } rb) return moved;
        if (body.DampingStep != dt) return true;
        return rb.IsKinematic ? rb.hasMoveTarget || moved || body.KinematicMoving : moved;
    }

    private static void ReadIn(PhysicsBody body, float dt)
    {
        if (body.Component is { } rb)
        {
            if (body.DampingStep != dt) ApplyDamping(body, rb, dt);
            if (rb.IsKinematic) DriveKinematic(body, rb, dt);
            else if (body.Transform.Version != body.SyncedVersion) PlaceAtTransform(body, 1e-8f, 1e-6f); // moved by hand; keeps its velocity
        }
        else if (body.Transform.Version != body.SyncedVersion)
        {
            PlaceAtTransform(body, 1e-10f, 1e-7f);
        }
    }

    /// <summary>Puts the body where its transform is, if that differs from the last synced pose by more than a rounding error.</summary>
    private static void PlaceAtTransform(PhysicsBody body, float positionTolerance, float rotationTolerance)
    {
        var t = body.Transform;
        var p = t.Position;
        var r = t.Rotation;
        if (Vector3.DistanceSquared(p, body.SyncedPosition) > positionTolerance || MathF.Abs(Quaternion.Dot(r, body.SyncedRotation)) < 1f - rotationTolerance)
        {
            body.Jitter.Position = p.ToJ();
            body.Jitter.Orientation = Quaternion.Normalize(r).ToJ();
        }
        body.SyncedVersion = t.Version;
        body.SyncedPosition = p;
        body.SyncedRotation = r;
    }

    private static void ApplyDamping(PhysicsBody body, Rigidbody rb, float dt)
    {
        // Drag d per second removes d·dt/(1 + d·dt) of the velocity each step.
        var lin = rb.Drag * dt / (1f + rb.Drag * dt);
        var ang = rb.AngularDrag * dt / (1f + rb.AngularDrag * dt);
        body.Jitter.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
        body.DampingStep = dt;
    }

    private static void DriveKinematic(PhysicsBody body, Rigidbody rb, float dt)
    {
        var t = body.Transform;
        var jb = body.Jitter;
        Vector3 targetPos;
        Quaternion targetRot;
        if (rb.hasMoveTarget)
        {
            targetPos = rb.movePosition;
            targetRot = rb.moveRotation;
            rb.hasMoveTarget = false;
            body.WriteTarget = true;
        }
        else if (t.Version != body.SyncedVersion)
        {
            targetPos = t.Position;
            targetRot = Quaternion.Normalize(t.Rotation);
            body.SyncedVersion = t.Version;
        }
        else
        {
            if (body.KinematicMoving)
            {
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                body.KinematicMoving = false;
            }
            return;
        }

        body.SyncedPosition = targetPos;
        body.SyncedRotation = targetRot;
        var delta = targetPos - jb.Position.ToNumerics();
        var dq = targetRot * Quaternion.Conjugate(jb.Orientation.ToNumerics());
        if (dq.W < 0f) dq = Quaternion.Negate(dq);
        var angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        if (delta.LengthSquared() > MaxKinematicSweep * MaxKinematicSweep || angle > MaxKinematicTurn)
        {
            // Too far for one step: place it rather than sweep through everything between.
            jb.Position = targetPos.ToJ();
            jb.Orientation = targetRot.ToJ();
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            body.KinematicMoving = false;
            return;
        }
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        var w = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) * (angle / dt) : Vector3.Zero;
        jb.Velocity = (delta / dt).ToJ();
        jb.AngularVelocity = w.ToJ();
        body.KinematicMoving = true;
    }

    // ---- writing poses out ----------------------------------------------------------------

    private void SyncOut()
    {
        // Depths go stale when a body's object (or an ancestor) changes parent.
        if (writeOrderDirty || writeOrderHierarchy != World.HierarchyVersion) RebuildWriteOrder();
        for (var i = 0; i < writeOrder.Count; i++)
        {
            var body = writeOrder[i];
            if (body.Component!.IsKinematic) WriteKinematic(body);
            else WriteDynamic(body);
        }
    }

    private static void WriteKinematic(PhysicsBody body)
    {
        if (body.KinematicMoving) SettleKinematic(body);
        if (!body.WriteTarget) return;
        body.WriteTarget = false;
        body.Transform.SetPositionAndRotation(body.SyncedPosition, body.SyncedRotation);
        body.SyncedVersion = body.Transform.Version;
    }

    /// <summary>
    /// An awake dynamic body's pose to its transform. Its parent was written before it (depth
    /// order) and nothing written after it lies above it, so its transform version is final here.
    /// </summary>
    private static void WriteDynamic(PhysicsBody body)
    {
        var jb = body.Jitter;
        if (!jb.IsActive) return;
        var p = jb.Position;
        var q = jb.Orientation;
        if (!JitterConvert.IsFinite(p) || !JitterConvert.IsFinite(q) || !JitterConvert.IsFinite(jb.Velocity))
        {
            ResetBlownUp(body);
        }
        else
        {
            var pn = p.ToNumerics();
            var qn = Quaternion.Normalize(q.ToNumerics());
            body.Transform.SetWorldPose(pn, qn);
            body.SyncedPosition = pn;
            body.SyncedRotation = qn;
        }
        body.SyncedVersion = body.Transform.Version;
    }

    /// <summary>Never lets a blown-up body spread: it goes back where it last was, at rest.</summary>
    private static void ResetBlownUp(PhysicsBody body)
    {
        Log.Error($"Physics: body of '{body.Transform.SceneObject.Name}' left the finite range; reset to its last pose");
        var jb = body.Jitter;
        jb.Position = body.SyncedPosition.ToJ();
        jb.Orientation = body.SyncedRotation.ToJ();
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
    }

    /// <summary>Corrects the small drift of a velocity-driven kinematic body from its target.</summary>
    private static void SettleKinematic(PhysicsBody body)
    {
        var jb = body.Jitter;
        var error = Vector3.DistanceSquared(jb.Position.ToNumerics(), body.SyncedPosition);
        var turn = MathF.Abs(Quaternion.Dot(jb.Orientation.ToNumerics(), body.SyncedRotation));
        if (error > 1e-6f) jb.Position = body.SyncedPosition.ToJ();
        if (turn < 1f - 1e-6f) jb.Orientation = body.SyncedRotation.ToJ();
    }

    private void RebuildWriteOrder()
    {
        writeOrder.Clear();
        foreach (var b in bodies)
        {
            if (b.IsStatic) continue;
            var depth = 0;
            for (var t = b.Transform.Parent; t is not null; t = t.Parent) depth++;
            b.Depth = depth;
            writeOrder.Add(b);
        }
        writeOrder.Sort(byDepth);
        writeOrderDirty = false;
        writeOrderHierarchy = World.HierarchyVersion;
    }
}
