using System.Numerics;
using Jitter2.Collision.Shapes;
using Kivo.Engine.Core;

namespace Kivo.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; scaled by the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>Radius in the object's local units, as stored (before scale); must be positive.</summary>
    public float Radius
    {
        get => radius;
        set => SetPositive(ref radius, value, nameof(Radius));
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal override RigidBodyShape CreateShape(Vector3 scale, bool owned)
    {
        var r = MathF.Max(radius * MaxAbs(scale), 1e-4f);
        return owned ? new ColliderSphereShape(r, this) : new SphereShape(r);
    }

    internal override Bounds ComputeBounds(Transform transform)
    {
        var r = radius * MaxAbs(transform.LossyScale);
        return new Bounds { Center = transform.TransformPoint(Center), Extents = new Vector3(r) };
    }
}
