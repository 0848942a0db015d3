using System.Collections;
using Kivo.Engine.Animation;
using Kivo.Engine.Core;

namespace Kivo;

/// <summary>Small helpers: random picks from sequences, emptiness, percentage rolls, degrees to radians.</summary>
public static partial class KivoUtils
{
    /// <summary>
    /// A uniformly random subset of <paramref name="elementsCount"/> elements (clamped to 0..count)
    /// in random order, as a new list; the input is left as it is. Draws from the world's seeded
    /// random source, so a seed reproduces the pick.
    /// </summary>
    public static List<T> GetRandomElements<T>(IEnumerable<T> list, int elementsCount)
    {
        ArgumentNullException.ThrowIfNull(list);
        var items = list.ToList();
        var take = Math.Clamp(elementsCount, 0, items.Count);
        var random = World.Current?.Random;
        // A partial Fisher–Yates shuffle: each ordered subset is equally likely.
        for (var i = 0; i < take; i++)
        {
            var j = random is null ? System.Random.Shared.Next(i, items.Count) : random.Range(i, items.Count);
            (items[i], items[j]) = (items[j], items[i]);
        }
        items.RemoveRange(take, items.Count - take);
        return items;
    }

    /// <summary>One random element, or the type's default for an empty sequence.</summary>
    public static T? GetRandomElement<T>(IEnumerable<T> list)
    {
        var picked = GetRandomElements(list, 1);
        return IsNullOrEmpty(picked) ? default : picked[0];
    }

    public static bool IsNullOrEmpty<T>(IEnumerable<T>? enumerable) => enumerable switch
    {
        null => true,
        ICollection<T> collection => collection.Count <= 0,
        IReadOnlyCollection<T> collection => collection.Count <= 0,
        ICollection collection => collection.Count <= 0,
        _ => !enumerable.Any(),
    };

    /// <summary>
    /// Adds the key if the curve has none at its time (false), else replaces the first key at
    /// exactly that time and writes the keys back (true).
    /// </summary>
    public static bool AddOrEditKeyFrame(AnimationCurve curve, Keyframe key)
    {
        ArgumentNullException.ThrowIfNull(curve);
        var keys = curve.Keys.ToArray();
        for (var i = 0; i < keys.Length; i++)
        {
            if (keys[i].Time != key.Time) continue;
            keys[i] = key;
            curve.SetKeys(keys);
            return true;
        }
        curve.AddKey(key);
        return false;
    }

    /// <summary>True with a chance of <paramref name="percent"/> in 100 (a draw from 0 to 99.99 below it).</summary>
    public static bool RandomPercentage(float percent)
    {
        var draw = World.Current is { } world ? world.Random.Range(0f, 99.99f) : (float)(System.Random.Shared.NextDouble() * 99.99);
        return draw < percent;
    }

    /// <summary>Degrees to radians with the single-precision factor widened, as stored values expect.</summary>
    public static double ToRadians(double val) => val * 0.01745329238474369;

    public static float ToRadians(float val) => val * 0.017453292f;
}
