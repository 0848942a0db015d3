using Kivo.Engine.Rendering;

namespace Kivo.Engine.Animation.Particles;

/// <summary>A colour picked between two colours for each new particle (equal = a constant).</summary>
public readonly record struct ColorRange(Color A, Color B)
{
    public static implicit operator ColorRange(Color constant) => new(constant, constant);

    public Color Pick(Kivo.Engine.Core.RandomSource random) => A == B ? A : Color.LerpUnclamped(A, B, random.Value);
}
