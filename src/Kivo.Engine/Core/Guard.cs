/*
 * Throws an ArgumentException for non-finite vectors and for non-finite or near-zero rotations
 * (length under 1e-6); the message names the value and its owner, or "?" when the owner is null.
 */
using System.Numerics;

namespace Kivo.Engine.Core;

/// <summary>Argument checks that name the object they concern.</summary>
internal static class Guard
{
    public static void Finite(Vector3 v, string what, SceneObject? owner)
    {
        if (!MathEx.IsFinite(v))
            throw new ArgumentException($"{what} of '{owner?.Name ?? "?"}' must be finite, got {v}");
    }

    public static void Finite(Quaternion q, string what, SceneObject? owner)
    {
        if (!MathEx.IsFinite(q) || q.LengthSquared() < 1e-12f)
            throw new ArgumentException($"{what} of '{owner?.Name ?? "?"}' must be a finite non-zero rotation, got {q}");
    }
}
