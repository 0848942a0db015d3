using System.Numerics;

namespace Kivo.Engine.Physics;

/// <summary>A solid contact between two colliders, as seen from one of them.</summary>
public sealed class Collision
{
    /// <summary>The collider that was hit.</summary>
    public Collider Other { get; internal set; } = null!;

    /// <summary>World point of the first contact.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Velocity of the other body relative to this one.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
