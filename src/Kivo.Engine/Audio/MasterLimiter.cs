namespace Kivo.Engine.Audio;

/// <summary>
/// The headroom of the master mix: a peak limiter on the summed sound. While the mix stays under
/// <see cref="Ceiling"/> it passes untouched; a peak above it turns the whole mix down at once,
/// on the very sample, by just enough, and the gain comes back up over
/// <see cref="ReleaseSeconds"/> — so however many loud sounds meet, no sample leaves the ceiling
/// and none is clipped. Channels are turned down together, so the stereo picture stays. One
/// instance per output; <see cref="Process"/> runs on the audio thread and allocates nothing.
/// </summary>
public sealed class MasterLimiter
{
    /// <summary>−1 dBFS: room left under full scale for the converters after the mix.</summary>
    public const float DefaultCeiling = 0.891f;

    public const float DefaultReleaseSeconds = 0.25f;

    private readonly float release;
    private float gain = 1f;

    public MasterLimiter(int sampleRate, int channels, float ceiling = DefaultCeiling, float releaseSeconds = DefaultReleaseSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        if (!(ceiling > 0f && ceiling <= 1f)) throw new ArgumentOutOfRangeException(nameof(ceiling), $"The ceiling must be above 0 and at most full scale (1), got {ceiling}");
        if (!(releaseSeconds > 0f) || float.IsInfinity(releaseSeconds)) throw new ArgumentOutOfRangeException(nameof(releaseSeconds), $"The release must be a positive time, got {releaseSeconds}");
        SampleRate = sampleRate;
        Channels = channels;
        Ceiling = ceiling;
        ReleaseSeconds = releaseSeconds;
        // The share of the way back to full gain covered per frame: 63 % of it in the release time.
        release = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
    }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>The highest level a sample of the output reaches (full scale is 1).</summary>
    public float Ceiling { get; }

    public float ReleaseSeconds { get; }

    /// <summary>The gain applied to the last frame (1: untouched).</summary>
    public float Gain => gain;

    /// <summary>The lowest gain applied since the last look (how hard the limiter has worked); reading it starts a new look.</summary>
    public float TakeLowestGain()
    {
        var lowest = lowestGain;
        lowestGain = 1f;
        return lowest;
    }

    private float lowestGain = 1f;

    /// <summary>Limits interleaved samples in place (whole frames of <see cref="Channels"/>).</summary>
    public void Process(Span<float> samples)
    {
        var channels = Channels;
        var g = gain;
        var lowest = lowestGain;
        for (var i = 0; i + channels <= samples.Length; i += channels)
        {
            var peak = 0f;
            for (var c = 0; c < channels; c++)
            {
                var s = samples[i + c];
                // A sample that is not a number would silence nothing and poison the gain.
                if (!float.IsFinite(s)) samples[i + c] = s = 0f;
                peak = MathF.Max(peak, MathF.Abs(s));
            }
            var wanted = peak * g > Ceiling ? Ceiling / peak : 1f;
            g = wanted < g ? wanted : g + (wanted - g) * release;
            // The release must never lift a peak back over the ceiling.
            if (peak * g > Ceiling) g = Ceiling / peak;
            for (var c = 0; c < channels; c++) samples[i + c] *= g;
            if (g < lowest) lowest = g;
        }
        gain = g;
        lowestGain = lowest;
    }
}
