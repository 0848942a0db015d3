using System.Numerics;
using Jitter2.Collision.Shapes;
using Kivo.Engine.Core;

namespace Kivo.Engine.Physics;

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: a segment along <see cref="Direction"/>
/// (0 = x, 1 = y, 2 = z) with half-spheres of <see cref="Radius"/> at both ends, <see cref="Height"/>
/// tall in total. A height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set => SetPositive(ref radius, value, nameof(Radius));
    }

    /// <summary>Total height, end to end, including both half-spheres.</summary>
    public float Height
    {
        get => height;
        set => SetPositive(ref height, value, nameof(Height));
    }

    /// <summary>The axis the capsule lies along: 0 = x, 1 = y (default), 2 = z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), $"Capsule direction of '{Name}' must be 0, 1 or 2, got {value}");
            direction = value;
            Rebuild();
        }
    }

    internal override Quaternion ShapeRotation => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f), // y onto x
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), // y onto z
        _ => Quaternion.Identity,
    };

    private (float Radius, float HalfSegment) Scaled(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        var (along, across) = direction switch
        {
            0 => (a.X, MathF.Max(a.Y, a.Z)),
            2 => (a.Z, MathF.Max(a.X, a.Y)),
            _ => (a.Y, MathF.Max(a.X, a.Z)),
        };
        var r = MathF.Max(radius * across, 1e-4f);
        var half = MathF.Max(height * along * 0.5f - r, 0f);
        return (r, half);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, bool owned)
    {
        var (r, half) = Scaled(scale);
        if (half <= 1e-6f) return owned ? new ColliderSphereShape(r, this) : new SphereShape(r);
        return owned ? new ColliderCapsuleShape(r, half * 2f, this) : new CapsuleShape(r, half * 2f);
    }

    internal override Bounds ComputeBounds(Transform transform)
    {
        var (r, half) = Scaled(transform.LossyScale);
        var axis = direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        var worldAxis = transform.TransformDirection(axis) * half;
        var c = transform.TransformPoint(Center);
        var b = Bounds.FromMinMax(c - worldAxis, c + worldAxis);
        b.Extents += new Vector3(r);
        return b;
    }
}
