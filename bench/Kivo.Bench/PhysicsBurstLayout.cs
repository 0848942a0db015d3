using System.Numerics;

namespace Kivo.Bench;

/// <summary>
/// The geometry of the physics benchmark, shared by the engine-layer scene and the raw Jitter2
/// scene so both simulate the same thing: a 10 × 10 × 16 block of 0.5-unit debris pieces that
/// bursts outwards, and 100 ten-body ragdolls lying on the ground.
/// </summary>
internal static class PhysicsBurstLayout
{
    public const int PiecesX = 10, PiecesZ = 10, PiecesY = 16;
    public const float PieceSize = 0.5f;
    public static readonly Vector3 BuildingCenter = new(0f, 0f, 30f);
    public const int RagdollRows = 10, RagdollColumns = 10;
    public const float SwingLimit = 40f, LowTwist = -20f, HighTwist = 20f;
    public const float FixedStep = 0.02f;

    public static int PieceCount => PiecesX * PiecesZ * PiecesY;

    public static Vector3 PiecePosition(int index)
    {
        var x = index % PiecesX;
        var z = index / PiecesX % PiecesZ;
        var y = index / (PiecesX * PiecesZ);
        return BuildingCenter + new Vector3(
            (x - (PiecesX - 1) * 0.5f) * PieceSize,
            (y + 0.5f) * PieceSize,
            (z - (PiecesZ - 1) * 0.5f) * PieceSize);
    }

    /// <summary>Force 20..49 along the horizontal line from the block's centre to the piece.</summary>
    public static Vector3 BurstForce(int index, Random random)
    {
        var d = PiecePosition(index) - BuildingCenter;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-6f) d = Vector3.UnitX;
        return Vector3.Normalize(d) * random.Next(20, 50);
    }

    public static Vector3 RagdollOrigin(int index) =>
        new(-27f + 6f * (index % RagdollColumns), 0f, -25f + 3f * (index / RagdollColumns));

    public enum LimbShape
    {
        Box,
        Sphere,
        CapsuleX,
        CapsuleZ,
    }

    /// <summary>One limb lying on the ground, face up, head towards +z; parent -1 is the hips.</summary>
    public readonly record struct Limb(string Name, int Parent, Vector3 Position, LimbShape Shape, Vector3 Size, Vector3 Anchor, Vector3 Axis);

    public static readonly Limb[] Limbs =
    [
        new("Hips", -1, new(0f, 0.1f, 0f), LimbShape.Box, new(0.34f, 0.18f, 0.2f), default, default),
        new("Belly", 0, new(0f, 0.1f, 0.22f), LimbShape.Box, new(0.32f, 0.18f, 0.2f), new(0f, 0f, -0.11f), Vector3.UnitZ),
        new("Chest", 1, new(0f, 0.1f, 0.47f), LimbShape.Box, new(0.38f, 0.18f, 0.26f), new(0f, 0f, -0.13f), Vector3.UnitZ),
        new("Head", 2, new(0f, 0.12f, 0.74f), LimbShape.Sphere, new(0.11f, 0f, 0f), new(0f, 0f, -0.12f), Vector3.UnitZ),
        new("ArmL", 2, new(-0.36f, 0.1f, 0.5f), LimbShape.CapsuleX, new(0.06f, 0.3f, 0f), new(0.15f, 0f, 0f), Vector3.UnitX),
        new("ForearmL", 4, new(-0.68f, 0.1f, 0.5f), LimbShape.CapsuleX, new(0.06f, 0.3f, 0f), new(0.15f, 0f, 0f), Vector3.UnitX),
        new("ArmR", 2, new(0.36f, 0.1f, 0.5f), LimbShape.CapsuleX, new(0.06f, 0.3f, 0f), new(-0.15f, 0f, 0f), Vector3.UnitX),
        new("ForearmR", 6, new(0.68f, 0.1f, 0.5f), LimbShape.CapsuleX, new(0.06f, 0.3f, 0f), new(-0.15f, 0f, 0f), Vector3.UnitX),
        new("LegL", 0, new(-0.1f, 0.1f, -0.52f), LimbShape.CapsuleZ, new(0.07f, 0.8f, 0f), new(0f, 0f, 0.41f), Vector3.UnitZ),
        new("LegR", 0, new(0.1f, 0.1f, -0.52f), LimbShape.CapsuleZ, new(0.07f, 0.8f, 0f), new(0f, 0f, 0.41f), Vector3.UnitZ),
    ];
}
