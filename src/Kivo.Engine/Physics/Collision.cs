using System.Numerics;

namespace Kivo.Engine.Physics;

/// <summary>A solid contact between two colliders, as seen from one of them.</summary>
public sealed class Collision
{
    /// <summary>The collider that was hit.</summary>
    public Collider Other { get; internal set; } = null!;

    /// <summary>The collider of the receiving side.</summary>
    public Collider This { get; internal set; } = null!;

    /// <summary>The body of the collider that was hit; none when it is static.</summary>
    public Rigidbody? OtherRigidbody => Other.AttachedRigidbody;

    /// <summary>World point of the first contact.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Contact normal pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Velocity of the other body relative to this one, just before they met.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
