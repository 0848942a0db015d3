using System.Numerics;
using Jitter2.LinearMath;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;

namespace Kivo.Engine.Physics;

/// <summary>
/// Puts its object under physics while enabled on an active object. A dynamic body moves under
/// gravity, forces and contacts, and its world pose is written to the transform after every fixed
/// step (moving the transform yourself teleports it). A kinematic body follows its transform (or
/// <see cref="MovePosition"/>) and pushes dynamic bodies, but nothing pushes it. Switching from
/// kinematic to dynamic keeps the pose and starts from rest, or from a velocity set while kinematic.
/// Values set while the body is not simulated are kept and applied when it joins.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private bool detectCollisions = true;
    private float sleepDelay = DefaultSleepDelay;
    [RuntimeState]
    private Vector3 storedVelocity;
    [RuntimeState]
    private Vector3 storedAngularVelocity;
    [RuntimeState]
    private bool launchVelocitySet;

    [RuntimeState]
    internal PhysicsWorld? physics;
    [RuntimeState]
    internal PhysicsBody? body;
    [RuntimeState]
    internal bool hasMoveTarget;
    [RuntimeState]
    internal Vector3 movePosition;
    [RuntimeState]
    internal Quaternion moveRotation = Quaternion.Identity;

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentException($"Mass of '{Name}' must be a positive finite number, got {value}");
            mass = value;
            if (body is not null) physics!.UpdateMass(body);
        }
    }

    /// <summary>Linear drag per second (0 = none).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            RequireNonNegative(value, nameof(Drag));
            drag = value;
            if (body is not null) body.DampingStep = 0f;
        }
    }

    /// <summary>Angular drag per second (0 = none).</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            RequireNonNegative(value, nameof(AngularDrag));
            angularDrag = value;
            if (body is not null) body.DampingStep = 0f;
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (body is not null) body.Jitter.AffectedByGravity = value;
        }
    }

    /// <summary>Kinematic bodies follow their transform and are not moved by forces or contacts.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (body is not null) physics!.ApplyMotionType(this);
        }
    }

    /// <summary>When off, the body touches nothing: no contacts, no triggers.</summary>
    public bool DetectCollisions
    {
        get => detectCollisions;
        set
        {
            if (detectCollisions == value) return;
            detectCollisions = value;
            if (!value && body is not null) physics!.DropContacts(body);
        }
    }

    /// <summary>
    /// World velocity in units per second. Setting it on a kinematic body keeps the value for the
    /// moment the body turns dynamic.
    /// </summary>
    public Vector3 Velocity
    {
        get
        {
            if (body is null || (isKinematic && launchVelocitySet)) return storedVelocity;
            return body.Jitter.Velocity.ToNumerics();
        }
        set
        {
            Guard.Finite(value, nameof(Velocity), owner);
            storedVelocity = value;
            if (body is null) return;
            if (isKinematic)
            {
                launchVelocitySet = true;
                return;
            }
            body.Jitter.Velocity = value.ToJ();
            if (value != Vector3.Zero) body.Jitter.SetActivationState(true);
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get
        {
            if (body is null || (isKinematic && launchVelocitySet)) return storedAngularVelocity;
            return body.Jitter.AngularVelocity.ToNumerics();
        }
        set
        {
            Guard.Finite(value, nameof(AngularVelocity), owner);
            storedAngularVelocity = value;
            if (body is null) return;
            if (isKinematic)
            {
                launchVelocitySet = true;
                return;
            }
            body.Jitter.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero) body.Jitter.SetActivationState(true);
        }
    }

    /// <summary>World position of the body (the transform's until the body joins).</summary>
    public Vector3 Position => body?.Jitter.Position.ToNumerics() ?? Transform.Position;

    /// <summary>World rotation of the body.</summary>
    public Quaternion Rotation => body?.Jitter.Orientation.ToNumerics() ?? Transform.Rotation;

    /// <summary>Seconds a body must stay nearly still before it may fall asleep, unless changed.</summary>
    public const float DefaultSleepDelay = 1f;

    /// <summary>
    /// Seconds the body must stay nearly still (below about 0.3 units/s and 0.3 rad/s) before it
    /// may fall asleep; shorter lets short-lived clutter such as debris stop costing solver time sooner.
    /// </summary>
    public float SleepDelay
    {
        get => sleepDelay;
        set
        {
            RequireNonNegative(value, nameof(SleepDelay));
            sleepDelay = value;
            if (body is not null) PhysicsWorld.ApplySleepDelay(body, value);
        }
    }

    /// <summary>At rest and skipped by the solver until something wakes it.</summary>
    public bool IsSleeping => body is not null && !body.Jitter.IsActive;

    /// <summary>True while the body takes part in the simulation.</summary>
    public bool IsSimulated => body is not null;

    public void Sleep() => body?.Jitter.SetActivationState(false);

    public void WakeUp() => body?.Jitter.SetActivationState(true);

    /// <summary>
    /// Changes the velocity of a dynamic body (see <see cref="ForceMode"/> for how the vector is read).
    /// Does nothing on a kinematic body or one that is not simulated.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        Guard.Finite(force, "Force", owner);
        if (body is null || isKinematic) return;
        var dt = World.Clock.FixedStep;
        var dv = mode switch
        {
            ForceMode.Force => force * (dt / mass),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / mass,
            ForceMode.VelocityChange => force,
            _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, $"Unknown force mode for '{Name}'"),
        };
        if (dv == Vector3.Zero) return;
        var jb = body.Jitter;
        jb.Velocity = jb.Velocity + dv.ToJ();
        jb.SetActivationState(true);
    }

    /// <summary>Changes the angular velocity of a dynamic body; Force and Impulse go through its inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        Guard.Finite(torque, "Torque", owner);
        if (body is null || isKinematic) return;
        var dt = World.Clock.FixedStep;
        var jb = body.Jitter;
        JVector dw;
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Impulse:
                var q = jb.Orientation;
                var t = torque.ToJ();
                var local = JVector.ConjugatedTransform(t, q);
                var inv = jb.InverseInertia;
                var scaled = JVector.Transform(local, inv);
                dw = JVector.Transform(scaled, q);
                if (mode == ForceMode.Force) dw *= dt;
                break;
            case ForceMode.Acceleration:
                dw = (torque * dt).ToJ();
                break;
            case ForceMode.VelocityChange:
                dw = torque.ToJ();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, $"Unknown force mode for '{Name}'");
        }
        jb.AngularVelocity = jb.AngularVelocity + dw;
        jb.SetActivationState(true);
    }

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> during the next fixed step, pushing
    /// what is in the way; a dynamic body is placed there at once.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        Guard.Finite(position, "MovePosition target", owner);
        if (body is null)
        {
            Transform.Position = position;
            return;
        }
        if (isKinematic)
        {
            if (!hasMoveTarget) moveRotation = body.Jitter.Orientation.ToNumerics();
            movePosition = position;
            hasMoveTarget = true;
            return;
        }
        physics!.Teleport(body, position, body.Jitter.Orientation.ToNumerics());
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> during the next fixed step; a dynamic one at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        Guard.Finite(rotation, "MoveRotation target", owner);
        rotation = Quaternion.Normalize(rotation);
        if (body is null)
        {
            Transform.Rotation = rotation;
            return;
        }
        if (isKinematic)
        {
            if (!hasMoveTarget) movePosition = body.Jitter.Position.ToNumerics();
            moveRotation = rotation;
            hasMoveTarget = true;
            return;
        }
        physics!.Teleport(body, body.Jitter.Position.ToNumerics(), rotation);
    }

    protected internal override void OnEnabled() => World.GetSystem<PhysicsWorld>().Register(this);

    protected internal override void OnDisabled() => physics?.Unregister(this);

    /// <summary>The velocity a body starts from when it joins or turns dynamic.</summary>
    internal (Vector3 Linear, Vector3 Angular) TakeLaunchVelocity()
    {
        launchVelocitySet = false;
        return (storedVelocity, storedAngularVelocity);
    }

    internal void ForgetLaunchVelocity()
    {
        launchVelocitySet = false;
        storedVelocity = Vector3.Zero;
        storedAngularVelocity = Vector3.Zero;
    }

    /// <summary>Keeps the current velocity so it survives the body leaving the simulation.</summary>
    internal void RememberVelocity(Vector3 linear, Vector3 angular)
    {
        storedVelocity = linear;
        storedAngularVelocity = angular;
    }

    private void RequireNonNegative(float value, string what)
    {
        if (!(value >= 0f) || !float.IsFinite(value))
            throw new ArgumentException($"{what} of '{Name}' must be a finite number >= 0, got {value}");
    }
}
