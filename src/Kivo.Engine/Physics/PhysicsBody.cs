using System.Numerics;
using Kivo.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kivo.Engine.Physics;

/// <summary>
/// One Jitter2 body and the scene object it moves with: either a <see cref="Rigidbody"/> with the
/// colliders below it, or a static host for one collider that has no body above it.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(int id, JBody jitter, Transform transform, Rigidbody? component)
    {
        Id = id;
        Jitter = jitter;
        Transform = transform;
        Component = component;
    }

    public int Id { get; }

    public JBody Jitter { get; }

    public Transform Transform { get; }

    /// <summary>None for a static host.</summary>
    public Rigidbody? Component { get; }

    public bool IsStatic => Component is null;

    public readonly List<Collider> Colliders = new(1);

    public readonly List<CharacterJoint> Joints = new(0);

    /// <summary>Slot in the world's body list.</summary>
    public int Index = -1;

    /// <summary>Depth in the hierarchy, so parents write their pose back before their children.</summary>
    public int Depth;

    /// <summary>Transform version after the last sync; a different version means someone moved it.</summary>
    public int SyncedVersion;

    /// <summary>The world pose last written to (or read from) the transform.</summary>
    public Vector3 SyncedPosition;

    public Quaternion SyncedRotation = Quaternion.Identity;

    /// <summary>A kinematic body is being driven by velocity towards its transform this step.</summary>
    public bool KinematicMoving;

    /// <summary>A kinematic move target is written to the transform after the step.</summary>
    public bool WriteTarget;

    /// <summary>Number of body pairs this body is told to ignore (joined limbs).</summary>
    public int IgnoredPairs;

    /// <summary>Component count the listener check below was made at.</summary>
    public int ListenerStamp = -1;

    /// <summary>Some behaviour on the body's objects may want contact callbacks.</summary>
    public bool HasListeners;

    /// <summary>Waiting to have its shapes judged again by the broad phase (see PhysicsWorld.PairSet).</summary>
    public bool RefilterQueued;

    /// <summary>Damping was computed for this fixed step; recomputed when the step changes.</summary>
    public float DampingStep;
}
