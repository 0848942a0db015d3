/*
 * Turns each registered CharacterJoint into three Jitter2 constraints (ball socket, swing cone,
 * twist limit) between its own body and a second one. Register and RebuildJoint raise jointsDirty
 * instead of building at once; BuildPendingJoints then walks the list and lets TryBuild make what
 * it can. A non-null joint.socket marks a joint as built, and TearDown undoes the constraints, the
 * pair ignore and the entries in both bodies' Joints lists together. joint.slot mirrors the
 * joint's index in the list and is negative while it is unregistered.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Kivo.Engine.Core;

namespace Kivo.Engine.Physics;

// Character joints are made at the start of a step once both of their bodies are simulated, and
// taken apart as soon as either body leaves (they are made again when it returns).
public sealed partial class PhysicsWorld
{
    private const float LimitSoftness = 0.0001f;
    private const float LimitBias = 0.3f;

    private readonly List<CharacterJoint> joints = new();
    private readonly List<CharacterJoint> jointScratch = new();
    private bool jointsDirty;

    internal void Register(CharacterJoint joint)
    {
        if (joint.slot >= 0 || disposed) return;
        joint.physics = this;
        joint.slot = joints.Count;
        joints.Add(joint);
        jointsDirty = true;
    }

    internal void Unregister(CharacterJoint joint)
    {
        var i = joint.slot;
        if (i < 0) return;
        TearDown(joint);
        var last = joints.Count - 1;
        // Swap-remove: the last joint fills the gap and takes over its slot number, so nothing
        // shifts but list order is not kept. Removing slot 1 of four moves the joint at 3 to 1.
        if (i != last)
        {
            joints[i] = joints[last];
            joints[i].slot = i;
        }
        joints.RemoveAt(last);
        joint.slot = -1;
    }

    internal void RebuildJoint(CharacterJoint joint)
    {
        if (joint.slot < 0) return;
        TearDown(joint);
        // Set here too, because TearDown returns early for a joint that was not built and would
        // leave the flag alone.
        jointsDirty = true;
    }

    internal void UpdateJointCollision(CharacterJoint joint)
    {
        // An unbuilt joint, or one held by the world, has no body pair to change; TryBuild reads
        // EnableCollision when it builds.
        if (joint.socket is null || joint.bodyA is null || joint.bodyB is null) return;
        IgnoreBodies(joint.bodyA, joint.bodyB, !joint.EnableCollision);
    }

    private void BuildPendingJoints()
    {
        jointsDirty = false;
        // TryBuild may return without making a socket; such a joint stays in the list and is tried
        // again on the next pass.
        for (var i = 0; i < joints.Count; i++)
            if (joints[i].socket is null) TryBuild(joints[i]);
    }

    private void TryBuild(CharacterJoint joint)
    {
        var own = joint.SceneObject.GetComponent<Rigidbody>();
        if (own is null)
        {
            Log.Warning($"CharacterJoint on '{joint.Name}' needs a Rigidbody on the same object; it holds nothing");
            return;
        }
        if (own.body is null) return;
        PhysicsBody? other;
        if (joint.ConnectedBody is { } connected)
        {
            if (connected.body is null) return; // waits until that body is simulated
            other = connected.body;
        }
        else
        {
            other = null;
            // Takes the nearest ancestor that has a simulated body, passing over a Rigidbody whose
            // body is still null.
            for (var t = joint.Transform.Parent; t is not null && other is null; t = t.Parent)
                other = t.SceneObject.GetComponent<Rigidbody>()?.body;
        }
        if (ReferenceEquals(other, own.body)) return;

        // With no second body the joint is tied to Jitter2's fixed NullBody, so it hangs from a
        // point in the world.
        var a = other?.Jitter ?? jitter.NullBody;
        var b = own.body.Jitter;
        // Anchor and axis are converted to world space at the current pose, and both sides get the
        // same axis, so the pose at build time counts as zero swing and zero twist.
        var anchor = joint.Transform.TransformPoint(joint.Anchor).ToJ();
        var axis = Vector3.Normalize(joint.Transform.TransformDirection(joint.Axis)).ToJ();
        var socket = jitter.CreateConstraint<BallSocket>(a, b);
        socket.Initialize(anchor);
        var cone = jitter.CreateConstraint<ConeLimit>(a, b);
        cone.Initialize(axis, AngularLimit.FromDegree(0f, joint.SwingLimit));
        var twist = jitter.CreateConstraint<TwistAngle>(a, b);
        twist.Initialize(axis, axis, AngularLimit.FromDegree(joint.LowTwistLimit, joint.HighTwistLimit));
        // Stiffer limits than the defaults: a limb must not visibly bend past its stop at our 50 Hz step.
        cone.Softness = LimitSoftness;
        cone.Bias = LimitBias;
        twist.Softness = LimitSoftness;
        twist.Bias = LimitBias;
        joint.socket = socket;
        joint.cone = cone;
        joint.twist = twist;
        joint.bodyA = other;
        joint.bodyB = own.body;
        own.body.Joints.Add(joint);
        if (other is not null)
        {
            other.Joints.Add(joint);
            if (!joint.EnableCollision) IgnoreBodies(other, own.body, true);
        }
    }

    private void TearDown(CharacterJoint joint)
    {
        if (joint.socket is null) return;
        Remove(joint.socket);
        Remove(joint.cone);
        Remove(joint.twist);
        if (joint.bodyA is not null && joint.bodyB is not null)
        {
            IgnoreBodies(joint.bodyA, joint.bodyB, false);
            joint.bodyA.Joints.Remove(joint);
        }
        joint.bodyB?.Joints.Remove(joint);
        joint.socket = null;
        joint.cone = null;
        joint.twist = null;
        joint.bodyA = null;
        joint.bodyB = null;
        if (joint.slot >= 0) jointsDirty = true;
    }

    private void Remove(Constraint? constraint)
    {
        if (constraint is { IsValid: true }) jitter.Remove(constraint);
    }

    private void TearDownJoints(PhysicsBody body)
    {
        if (body.Joints.Count == 0) return;
        // Works on a copy because TearDown removes the joint from body.Joints, which would break a
        // foreach over that list.
        jointScratch.Clear();
        jointScratch.AddRange(body.Joints);
        foreach (var j in jointScratch) TearDown(j);
        jointScratch.Clear();
    }
}
