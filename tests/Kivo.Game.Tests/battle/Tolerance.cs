/*
 * Compares vectors by distance, so computed positions less than 0.001 apart count as equal in
 * asserts.
 */
using System.Numerics;

namespace Kivo.Game.Tests.battle;

internal sealed class Tolerance : IEqualityComparer<Vector3>
{
    public static readonly Tolerance Vector = new();

    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

    /// <summary>
    /// All vectors share one hash, since two that count as equal may differ in their bits.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
