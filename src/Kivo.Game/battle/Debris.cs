using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Physics;

/// <summary>
/// Turns building pieces into falling debris and keeps the amount bounded: every released piece
/// is tracked by the world's <see cref="DebrisSystem"/>, which removes pieces that have come to
/// rest or fallen below the ground after a few seconds, and the oldest ones beyond a cap.
/// </summary>
internal static class Debris
{
    /// <summary>A debris copy: falls under physics from now on.</summary>
    public static void Release(SceneObject piece)
    {
        var body = piece.GetComponent<Rigidbody>();
        if (body is not null) body.IsKinematic = false;
        piece.World.GetSystem<DebrisSystem>().Track(piece);
    }

    /// <summary>A castle piece: released and pushed once with a continuous force.</summary>
    public static void Burst(SceneObject piece, Vector3 force)
    {
        var body = piece.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.IsKinematic = false;
            body.AddForce(force, ForceMode.Force);
        }
        piece.World.GetSystem<DebrisSystem>().Track(piece);
    }
}
