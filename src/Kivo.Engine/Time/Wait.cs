using System.Collections.Concurrent;

namespace Kivo.Engine.Time;

/// <summary>
/// Waits for timed sequences. Besides these, a sequence may yield <c>null</c> (the next frame), a
/// nested <see cref="System.Collections.IEnumerator"/> (run inside it), a <see cref="Sequence"/>
/// (until it ends) or any <see cref="IWaitCondition"/>. Every wait resumes on a later frame,
/// after the frame callbacks.
/// </summary>
public static class Wait
{
    private const int CacheLimit = 512;
    private static readonly ConcurrentDictionary<float, WaitInstruction> ScaledCache = new();
    private static readonly ConcurrentDictionary<float, WaitInstruction> RealCache = new();
    private static readonly WaitInstruction[] FrameCache = Enumerable.Range(0, 16).Select(n => new WaitInstruction(WaitInstruction.WaitKind.Frames, 0f, n, null)).ToArray();

    /// <summary>Waits <paramref name="seconds"/> of scaled game time. Instances are shared per duration.</summary>
    public static WaitInstruction Seconds(float seconds) => Cached(ScaledCache, WaitInstruction.WaitKind.Seconds, seconds);

    /// <summary>Waits <paramref name="seconds"/> of real time, whatever the time scale.</summary>
    public static WaitInstruction RealSeconds(float seconds) => Cached(RealCache, WaitInstruction.WaitKind.RealSeconds, seconds);

    /// <summary>Waits <paramref name="frames"/> frames (at least one).</summary>
    public static WaitInstruction Frames(int frames)
    {
        var n = Math.Max(frames, 1);
        return n < FrameCache.Length ? FrameCache[n] : new WaitInstruction(WaitInstruction.WaitKind.Frames, 0f, n, null);
    }

    /// <summary>Waits until <paramref name="condition"/> is true, checked once per frame.</summary>
    public static WaitInstruction Until(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new WaitInstruction(WaitInstruction.WaitKind.Until, 0f, 0, condition);
    }

    /// <summary>Waits while <paramref name="condition"/> is true, checked once per frame.</summary>
    public static WaitInstruction While(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new WaitInstruction(WaitInstruction.WaitKind.While, 0f, 0, condition);
    }

    private static WaitInstruction Cached(ConcurrentDictionary<float, WaitInstruction> cache, WaitInstruction.WaitKind kind, float seconds)
    {
        if (float.IsNaN(seconds) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), $"A wait must last a finite time, got {seconds}");
        if (seconds < 0f) seconds = 0f;
        if (cache.TryGetValue(seconds, out var existing)) return existing;
        var made = new WaitInstruction(kind, seconds, 0, null);
        // Bounded: durations computed at random would otherwise grow the cache without end.
        if (cache.Count < CacheLimit) cache.TryAdd(seconds, made);
        return made;
    }
}
