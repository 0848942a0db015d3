using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;

namespace Kivo.Engine.Physics;

/// <summary>
/// A ball-and-socket joint for ragdoll limbs: holds the <see cref="Rigidbody"/> on its own object
/// to <see cref="ConnectedBody"/> (by default the nearest body above it in the hierarchy, or the
/// world when there is none) at <see cref="Anchor"/>, lets the limb swing inside a cone of
/// <see cref="SwingLimit"/> degrees around <see cref="Axis"/> and twist about that axis between
/// <see cref="LowTwistLimit"/> and <see cref="HighTwistLimit"/> degrees. Angles count from the pose
/// the two bodies had when the joint was made (when both were first simulated together).
/// </summary>
public sealed class CharacterJoint : Behaviour
{
    private Rigidbody? connectedBody;
    private Vector3 anchor;
    private Vector3 axis = Vector3.UnitX;
    private float swingLimit = 40f;
    private float lowTwistLimit = -20f;
    private float highTwistLimit = 70f;
    private bool enableCollision;

    [RuntimeState]
    internal PhysicsWorld? physics;
    [RuntimeState]
    internal BallSocket? socket;
    [RuntimeState]
    internal ConeLimit? cone;
    [RuntimeState]
    internal TwistAngle? twist;
    [RuntimeState]
    internal PhysicsBody? bodyA;
    [RuntimeState]
    internal PhysicsBody? bodyB;
    [RuntimeState]
    internal int slot = -1;

    /// <summary>The body this limb hangs from; none means the nearest body above this object (or the world).</summary>
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            Rebuild();
        }
    }

    /// <summary>Joint point in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            Guard.Finite(value, nameof(Anchor), owner);
            anchor = value;
            Rebuild();
        }
    }

    /// <summary>Twist axis in this object's local space; the swing cone opens around it.</summary>
    public Vector3 Axis
    {
        get => axis;
        set
        {
            Guard.Finite(value, nameof(Axis), owner);
            if (value.LengthSquared() < 1e-12f) throw new ArgumentException($"Axis of '{Name}' must not be zero");
            axis = Vector3.Normalize(value);
            Rebuild();
        }
    }

    /// <summary>Half-angle of the swing cone in degrees, 1..179.</summary>
    public float SwingLimit
    {
        get => swingLimit;
        set
        {
            if (!(value >= 1f && value <= 179f)) throw new ArgumentOutOfRangeException(nameof(value), $"Swing limit of '{Name}' must be 1..179 degrees, got {value}");
            swingLimit = value;
            Rebuild();
        }
    }

    /// <summary>Lowest twist in degrees, -180..0.</summary>
    public float LowTwistLimit
    {
        get => lowTwistLimit;
        set
        {
            if (!(value >= -180f && value <= 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"Low twist limit of '{Name}' must be -180..0 degrees, got {value}");
            lowTwistLimit = value;
            Rebuild();
        }
    }

    /// <summary>Highest twist in degrees, 0..180.</summary>
    public float HighTwistLimit
    {
        get => highTwistLimit;
        set
        {
            if (!(value >= 0f && value <= 180f)) throw new ArgumentOutOfRangeException(nameof(value), $"High twist limit of '{Name}' must be 0..180 degrees, got {value}");
            highTwistLimit = value;
            Rebuild();
        }
    }

    /// <summary>Whether the two joined bodies collide with each other (off by default).</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set
        {
            if (enableCollision == value) return;
            enableCollision = value;
            physics?.UpdateJointCollision(this);
        }
    }

    /// <summary>True once the joint holds two simulated bodies together.</summary>
    public bool IsConnected => socket is not null;

    /// <summary>Current swing (degrees between the two bodies' axes) while connected.</summary>
    public float CurrentSwing => cone is null ? 0f : cone.Angle.Degree;

    /// <summary>Current twist in degrees relative to the starting pose while connected.</summary>
    public float CurrentTwist => twist is null ? 0f : twist.Angle.Degree;

    protected internal override void OnEnabled() => World.GetSystem<PhysicsWorld>().Register(this);

    protected internal override void OnDisabled() => physics?.Unregister(this);

    private void Rebuild() => physics?.RebuildJoint(this);
}
