using System.Numerics;

namespace Kivo.Bench.Render.Raw;

/// <summary>The benchmarks' sun (Euler 50°, 30°, 0°) in the light's default colours.</summary>
internal static class RawBattleLight
{
    public static readonly Vector3 Direction = Vector3.Normalize(RawView.Forward(50f, 30f, 0f));
    public static readonly Vector3 Color = new(1f, 0.96f, 0.88f);
    public static readonly Vector3 Ambient = new(0.42f, 0.45f, 0.5f);
}
