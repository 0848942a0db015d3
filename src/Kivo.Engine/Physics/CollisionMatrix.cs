namespace Kivo.Engine.Physics;

/// <summary>
/// Which of the 32 layers interact. Symmetric: ignoring (a, b) also ignores (b, a). Every pair
/// interacts until told otherwise. Applies to solid contacts, triggers and queries alike
/// (queries filter by their own layer mask instead).
/// </summary>
public sealed class CollisionMatrix
{
    private readonly uint[] rows = new uint[32];

    public CollisionMatrix() => Reset();

    /// <summary>Bumped on every change, so contact caches can notice.</summary>
    public int Version { get; private set; }

    public void Ignore(int layerA, int layerB, bool ignore = true)
    {
        Check(layerA, nameof(layerA));
        Check(layerB, nameof(layerB));
        if (ignore)
        {
            rows[layerA] &= ~(1u << layerB);
            rows[layerB] &= ~(1u << layerA);
        }
        else
        {
            rows[layerA] |= 1u << layerB;
            rows[layerB] |= 1u << layerA;
        }
        Version++;
    }

    public bool IsIgnored(int layerA, int layerB)
    {
        Check(layerA, nameof(layerA));
        Check(layerB, nameof(layerB));
        return (rows[layerA] & (1u << layerB)) == 0;
    }

    /// <summary>The layers that interact with <paramref name="layer"/>, as a one-bit-per-layer mask.</summary>
    public int MaskFor(int layer)
    {
        Check(layer, nameof(layer));
        return unchecked((int)rows[layer]);
    }

    /// <summary>Every pair interacts again.</summary>
    public void Reset()
    {
        Array.Fill(rows, uint.MaxValue);
        Version++;
    }

    internal bool Collides(int layerA, int layerB) => (rows[layerA & 31] & (1u << (layerB & 31))) != 0;

    private static void Check(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(name, $"Layer must be 0..31, got {layer}");
    }
}
