using System.Numerics;
using Jitter2.Collision.Shapes;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;

namespace Kivo.Engine.Physics;

/// <summary>
/// Base of every collision shape attached to a scene object. While enabled on an active object it
/// joins the nearest enabled <see cref="Rigidbody"/> on its object or above it (several colliders
/// under one body make a compound body); with no body above it, it is static. Changing a size,
/// the centre or the trigger flag rebuilds its shape at once; the object's scale and its offset
/// from the body are read when it joins (re-enable it to pick up a later change).
/// </summary>
public abstract class Collider : Behaviour
{
    private bool isTrigger;
    private Vector3 center;

    [RuntimeState]
    internal int id;
    [RuntimeState]
    internal PhysicsWorld? physics;
    [RuntimeState]
    internal PhysicsBody? host;
    [RuntimeState]
    internal RigidBodyShape? shape;
    [RuntimeState]
    internal int triggerSlot = -1;
    [RuntimeState]
    internal int triggerPairs;
    [RuntimeState]
    internal int ignoredPairs;
    [RuntimeState]
    internal int cachedLayer;

    /// <summary>A trigger reports overlaps (entered/stayed/exited) but never pushes anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            Rebuild();
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            Guard.Finite(value, nameof(Center), owner);
            center = value;
            Rebuild();
        }
    }

    /// <summary>The body this collider belongs to; none when it is static or not enabled.</summary>
    public Rigidbody? AttachedRigidbody => host?.Component;

    /// <summary>The world-space box that encloses the shape.</summary>
    public Bounds Bounds => ComputeBounds(Transform);

    /// <summary>The point of <see cref="Bounds"/> nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => Bounds.ClosestPoint(position);

    /// <summary>True while the collider takes part in the simulation.</summary>
    public bool IsRegistered => host is not null;

    protected internal sealed override void OnEnabled() => World.GetSystem<PhysicsWorld>().Register(this);

    protected internal sealed override void OnDisabled() => physics?.Unregister(this);

    /// <summary>The shape in its own frame (centre at the origin) at the given scale; owned shapes report this collider.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, bool owned);

    /// <summary>Rotation of the shape's frame within the object (a capsule lying along x or z).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    internal abstract Bounds ComputeBounds(Transform transform);

    protected void Rebuild() => physics?.Rebuild(this);

    /// <summary>Stores a size that must be positive and finite, then rebuilds the shape.</summary>
    protected void SetPositive(ref float field, float value, string what)
    {
        if (!(value > 0f) || !float.IsFinite(value))
            throw new ArgumentException($"{what} of '{owner?.Name ?? "?"}' must be a positive finite number, got {value}");
        field = value;
        Rebuild();
    }

    /// <summary>World box of an oriented box with the given local centre and half-size.</summary>
    internal static Bounds OrientedBox(Transform transform, Vector3 localCenter, Vector3 localHalf)
    {
        var m = transform.LocalToWorld;
        var c = Vector3.Transform(localCenter, m);
        // Row-vector matrix: the rows carry the scaled local axes in world space.
        var ex = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * localHalf.X;
        var ey = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * localHalf.Y;
        var ez = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * localHalf.Z;
        return new Bounds { Center = c, Extents = ex + ey + ez };
    }
}
