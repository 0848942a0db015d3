using System.Numerics;
using Jitter2.Collision.Shapes;
using Kivo.Engine.Core;

namespace Kivo.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full size along the object's local axes; every component must be positive.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            Guard.Finite(value, nameof(Size), owner);
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f))
                throw new ArgumentException($"Size of '{Name}' must be positive on every axis, got {value}");
            size = value;
            Rebuild();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, bool owned)
    {
        var s = (size * Vector3.Abs(scale)).ToJ();
        s = new Jitter2.LinearMath.JVector(MathF.Max(s.X, 1e-4f), MathF.Max(s.Y, 1e-4f), MathF.Max(s.Z, 1e-4f));
        return owned ? new ColliderBoxShape(s, this) : new BoxShape(s);
    }

    internal override Bounds ComputeBounds(Transform transform) => OrientedBox(transform, Center, size * 0.5f);
}
