/*
 * Samples a colour at a time from two independent key lists, one for colour and one for alpha.
 * SetKeys keeps both sorted by time and never empty, which the two sampling methods rely on when
 * they read the first and last key and walk the pairs between. Evaluate clamps the time, samples
 * each list and joins the results.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;

namespace Kivo.Engine.Animation;

/// <summary>
/// A colour over a 0..1 span from separate colour and alpha keys (a particle's colour over its
/// life, a sky). Without keys it is opaque white.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] colorKeys = [new(Color.White, 0f), new(Color.White, 1f)];
    private GradientAlphaKey[] alphaKeys = [new(1f, 0f), new(1f, 1f)];

    public Gradient()
    {
    }

    public Gradient(GradientColorKey[] colors, GradientAlphaKey[] alphas) => SetKeys(colors, alphas);

    public GradientMode Mode { get; set; } = GradientMode.Blend;

    public IReadOnlyList<GradientColorKey> ColorKeys => colorKeys;

    public IReadOnlyList<GradientAlphaKey> AlphaKeys => alphaKeys;

    /// <summary>From one colour to another, alpha from the colours' own alphas.</summary>
    public static Gradient Between(Color from, Color to) =>
        new([new(from, 0f), new(to, 1f)], [new(from.A, 0f), new(to.A, 1f)]);

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(alphas);
        // Sorting makes a new array, so later edits to the caller's array have no effect. An empty
        // list becomes one white key, which then answers for the whole span.
        colorKeys = colors.Length == 0 ? [new(Color.White, 0f)] : colors.OrderBy(k => k.Time).ToArray();
        alphaKeys = alphas.Length == 0 ? [new(1f, 0f)] : alphas.OrderBy(k => k.Time).ToArray();
    }

    public Color Evaluate(float time)
    {
        time = MathEx.Clamp01(time);
        var c = EvaluateColor(time);
        // Overwrites the interpolated alpha, so a key colour's own A never shows.
        c.A = EvaluateAlpha(time);
        return c;
    }

    private Color EvaluateColor(float time)
    {
        var keys = colorKeys;
        if (time <= keys[0].Time) return keys[0].Color;
        for (var i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time) continue;
            // Fixed takes the key that ends the segment: with keys at 0, 0.5 and 1, time 0.3 gives
            // the colour at 0.5.
            if (Mode == GradientMode.Fixed) return keys[i].Color;
            var span = keys[i].Time - keys[i - 1].Time;
            var t = span <= 0f ? 1f : (time - keys[i - 1].Time) / span;
            return Color.LerpUnclamped(keys[i - 1].Color, keys[i].Color, t);
        }
        return keys[^1].Color;
    }

    private float EvaluateAlpha(float time)
    {
        var keys = alphaKeys;
        if (time <= keys[0].Time) return keys[0].Alpha;
        for (var i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time) continue;
            if (Mode == GradientMode.Fixed) return keys[i].Alpha;
            var span = keys[i].Time - keys[i - 1].Time;
            var t = span <= 0f ? 1f : (time - keys[i - 1].Time) / span;
            // With alpha 1 at 0.5 and 0 at 1, time 0.75 gives t = 0.5 and alpha 0.5.
            return keys[i - 1].Alpha + (keys[i].Alpha - keys[i - 1].Alpha) * t;
        }
        return keys[^1].Alpha;
    }
}
