/*
 * Pushes each direct child of a broken part away from the point CenterOfPieces gives, then leaves
 * its tracking and removal to Debris.Burst.
 */
using System.Numerics;
using Kivo.Engine.Core;

namespace Kivo;

/// <summary>A building whose parts burst outwards: the pieces themselves fly, no debris is copied.</summary>
public class Castle : Building
{
    public const int MinBurstForce = 20;
    public const int MaxBurstForce = 50; // exclusive

    protected override bool CopiesDebris => false;

    protected override void Damage(SceneObject part)
    {
        var center = CenterOfPieces(part);
        var t = part.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var piece = t.GetChild(i);
            var away = piece.Position - center;
            // Normalizing a zero vector gives NaN, so a piece at the centre gets zero force and is
            // released without a push.
            var direction = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.Zero;
            var force = direction * World.Random.Range(MinBurstForce, MaxBurstForce);
            Debris.Burst(piece.SceneObject, force);
        }
    }
}
