using System.Numerics;
using Kivo.Engine.Core;

namespace Kivo.Engine.Physics;

/// <summary>What a ray struck: the collider, the world point and surface normal, and the distance along the ray.</summary>
public struct RaycastHit
{
    public Collider Collider { get; internal set; }

    public Vector3 Point { get; internal set; }

    public Vector3 Normal { get; internal set; }

    public float Distance { get; internal set; }

    /// <summary>The body the struck collider belongs to; none for static colliders.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public readonly Transform? Transform => Collider?.Transform;
}
