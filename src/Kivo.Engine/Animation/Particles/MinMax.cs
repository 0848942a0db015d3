namespace Kivo.Engine.Animation.Particles;

/// <summary>A number picked uniformly between two bounds for each new particle (equal bounds = a constant).</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static implicit operator MinMax(float constant) => new(constant, constant);

    public float Pick(Kivo.Engine.Core.RandomSource random) => Min == Max ? Min : random.Range(Min, Max);
}
