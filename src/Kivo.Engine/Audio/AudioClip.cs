namespace Kivo.Engine.Audio;

/// <summary>
/// A sound: PCM samples in memory (generated, or read from a WAV file) or an OGG Vorbis file the
/// backend decodes. Samples are floats in −1..1, interleaved by channel.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, int channels, int sampleRate, long frames, float[]? samples, string? filePath)
    {
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), $"Clip '{name}': {channels} channels; 1 to 8 are supported");
        if (sampleRate is < 1000 or > 384_000) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Clip '{name}': sample rate {sampleRate} Hz is out of range");
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = frames;
        Samples = samples;
        FilePath = filePath;
    }

    public string Name { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public long Frames { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => Frames / (float)SampleRate;

    /// <summary>Interleaved PCM; null for a file the backend decodes itself (OGG).</summary>
    public float[]? Samples { get; }

    /// <summary>The file the clip came from, if any.</summary>
    public string? FilePath { get; }

    /// <summary>Backend-owned handle; null until first played.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>A clip from samples made in code (tones, noise bursts).</summary>
    public static AudioClip FromPcm(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0 || samples.Length % channels != 0)
            throw new ArgumentException($"Clip '{name}': {samples.Length} samples do not make whole frames of {channels} channel(s)", nameof(samples));
        return new AudioClip(name, channels, sampleRate, samples.Length / channels, samples, null);
    }

    /// <summary>A clip from the bytes of a .wav file held in memory (an embedded resource).</summary>
    /// <exception cref="InvalidDataException">The bytes are not a WAV sound in a supported format.</exception>
    public static AudioClip FromWav(ReadOnlySpan<byte> data, string name)
    {
        var (samples, channels, rate) = WavReader.Read(data, name);
        if (samples.Length == 0 || samples.Length % channels != 0) throw new InvalidDataException($"Sound '{name}' has no whole frames of samples");
        return new AudioClip(name, channels, rate, samples.Length / channels, samples, null);
    }

    /// <summary>Loads a .wav (PCM 8/16/24/32-bit or float) or .ogg (Vorbis) file.</summary>
    /// <exception cref="FileNotFoundException">No such file.</exception>
    /// <exception cref="InvalidDataException">The file is not a sound in a supported format.</exception>
    public static AudioClip Load(string path, string? name = null)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Sound file '{path}' does not exist", path);
        name ??= Path.GetFileNameWithoutExtension(path);
        var bytes = File.ReadAllBytes(path);
        var extension = Path.GetExtension(path).ToLowerInvariant();
        switch (extension)
        {
            case ".wav":
            {
                var (samples, channels, rate) = WavReader.Read(bytes, path);
                return new AudioClip(name, channels, rate, samples.Length / channels, samples, Path.GetFullPath(path));
            }
            case ".ogg":
            {
                var (channels, rate, frames) = OggVorbisInfo.Read(bytes, path);
                return new AudioClip(name, channels, rate, frames, null, Path.GetFullPath(path));
            }
            default:
                throw new InvalidDataException($"Sound file '{path}' is neither .wav nor .ogg");
        }
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
