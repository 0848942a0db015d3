namespace Kivo.Engine.Audio;

/// <summary>
/// A sound output mixed in software: every voice's samples (in memory, any channel count, resampled
/// to the output's rate and pitch), at its volume, summed into stereo frames and passed through the
/// same <see cref="MasterLimiter"/> as the device's mix. For hearing (or checking) what a headless
/// run would sound like; a clip the backend would decode itself (OGG) stays silent here.
/// </summary>
public sealed class SoftwareMixer : IAudioBackend
{
    public const int OutputChannels = 2;

    private sealed class Voice
    {
        public required AudioClip Clip;
        public double Position;
        public float Volume;
        public float Pitch;
        public bool Loop;
        public bool Paused;
        public bool IgnoresHold;
    }

    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> finished = new();
    private int next;
    private bool allPaused;

    public SoftwareMixer(int sampleRate = 48_000)
    {
        SampleRate = sampleRate;
        Limiter = new MasterLimiter(sampleRate, OutputChannels);
    }

    public int SampleRate { get; }

    /// <summary>The master mix's headroom, applied at the end of every <see cref="Render"/>.</summary>
    public MasterLimiter Limiter { get; }

    /// <summary>Voices playing or paused.</summary>
    public int ActiveVoices => voices.Count;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = ++next;
        voices[id] = new Voice { Clip = clip, Volume = volume, Pitch = pitch, Loop = loop };
        return id;
    }

    public void Stop(int voice) => voices.Remove(voice);

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) v.Paused = true;
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) v.Paused = false;
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) v.Volume = volume;
    }

    public void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var v)) v.Pitch = pitch;
    }

    public void SetLoop(int voice, bool loop)
    {
        if (voices.TryGetValue(voice, out var v)) v.Loop = loop;
    }

    public void SetAllPaused(bool paused) => allPaused = paused;

    public void SetIgnoresHold(int voice, bool ignores)
    {
        if (voices.TryGetValue(voice, out var v)) v.IgnoresHold = ignores;
    }

    public bool IsActive(int voice) => voices.ContainsKey(voice);

    /// <summary>Voices are released as <see cref="Render"/> plays them to their end.</summary>
    public void Update(float realDeltaTime)
    {
    }

    /// <summary>Mixes the next <c>output.Length / 2</c> stereo frames into <paramref name="output"/> and limits them.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        var frames = output.Length / OutputChannels;
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (v.Paused || (allPaused && !v.IgnoresHold)) continue;
            if (v.Clip.Samples is not { } samples || v.Clip.Frames == 0)
            {
                finished.Add(id);
                continue;
            }
            var channels = v.Clip.Channels;
            var step = v.Pitch * v.Clip.SampleRate / (double)SampleRate;
            for (var f = 0; f < frames; f++)
            {
                if (v.Position >= v.Clip.Frames)
                {
                    if (!v.Loop)
                    {
                        finished.Add(id);
                        break;
                    }
                    v.Position -= v.Clip.Frames;
                }
                var at = (long)v.Position;
                var frac = (float)(v.Position - at);
                var after = at + 1 < v.Clip.Frames ? at + 1 : v.Loop ? 0 : at;
                for (var c = 0; c < OutputChannels; c++)
                {
                    // Mono plays on both sides; more channels than two fold their first two.
                    var source = Math.Min(c, channels - 1);
                    var a = samples[at * channels + source];
                    var b = samples[after * channels + source];
                    output[f * OutputChannels + c] += (a + (b - a) * frac) * v.Volume;
                }
                v.Position += step;
            }
        }
        foreach (var id in finished) voices.Remove(id);
        Limiter.Process(output[..(frames * OutputChannels)]);
    }
}
