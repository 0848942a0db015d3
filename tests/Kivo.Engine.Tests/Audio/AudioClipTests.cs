/*
 * Checks how AudioClip reads WAV and Ogg Vorbis files, and how it refuses files it cannot use.
 * Each test builds the bytes by hand, saves them through Write into a temporary folder of its own
 * and loads them by path. The constructor makes that folder and Dispose deletes it with its
 * contents, so tests share no files.
 */
using System.Text;
using Kivo.Engine.Audio;

namespace Kivo.Engine.Tests.Audio;

public sealed class AudioClipTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kivo-audio-" + Guid.NewGuid().ToString("N"));

    public AudioClipTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Builds a little-endian WAV file around the given sample bytes. The format tag is 1 for
    /// integer PCM and 3 for floating point; data must already be encoded to match bits and
    /// channels.
    /// </summary>
    private static byte[] Wav(int channels, int rate, int bits, int format, byte[] data)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own 8-byte header: 4 for "WAVE", 24 for the fmt chunk and 8
        // for the data header make 36, then the samples, then 10 for the LIST chunk.
        w.Write(36 + data.Length + 10);
        w.Write("WAVE"u8);
        w.Write("LIST"u8); // a chunk readers must skip
        w.Write(2);
        w.Write((short)0);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        // Bytes per second, then bytes per frame: 8000 Hz 16-bit stereo gives 32000 and 4.
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        return ms.ToArray();
    }

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void Reads16BitStereoWavSamplesAndLength()
    {
        // Four frames of two 16-bit channels. Samples are interleaved, so the two values set here
        // are both channels of the first frame: 16384 / 32768 = 0.5 and -32768 / 32768 = -1.
        var data = new byte[4 * 4];
        BitConverter.GetBytes((short)16384).CopyTo(data, 0);
        BitConverter.GetBytes((short)-32768).CopyTo(data, 2);
        var clip = AudioClip.Load(Write("hit.wav", Wav(2, 8000, 16, 1, data)));
        Assert.Equal("hit", clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal(4, clip.Frames);
        Assert.Equal(0.5f, clip.Samples![0], 4);
        Assert.Equal(-1f, clip.Samples[1], 4);
        Assert.Equal(4 / 8000f, clip.Length, 6);
    }

    /// <summary>
    /// 8-bit samples are unsigned around 128, so 192 gives 64 / 128 = 0.5. The 24-bit bytes form
    /// the signed value 0xC00000, or -0.5 of full scale, and the 32-bit ones are the float
    /// 0x3F400000, which is 0.75.
    /// </summary>
    [Theory]
    [InlineData(8, 1, new byte[] { 192 }, 0.5f)]
    [InlineData(24, 1, new byte[] { 0, 0, 0xC0 }, -0.5f)]
    [InlineData(32, 3, new byte[] { 0, 0, 0x40, 0x3F }, 0.75f)]
    public void ReadsOtherSampleEncodings(int bits, int format, byte[] sample, float expected)
    {
        var clip = AudioClip.Load(Write("s.wav", Wav(1, 22050, bits, format, sample)));
        Assert.Equal(expected, clip.Samples![0], 4);
    }

    [Fact]
    public void ReadsTheLengthOfAnOggVorbisFileFromItsPages()
    {
        // A page is a 27-byte header, a table with one length per segment, and the packet. Byte 26
        // counts the segments and byte 27 gives the only length, 30, so the packet starts at 28
        // with its type, "vorbis", the channels at 11 and the sample rate at 12.
        var first = new byte[27 + 1 + 30];
        "OggS"u8.CopyTo(first);
        first[26] = 1;
        first[27] = 30;
        first[28] = 1;
        "vorbis"u8.CopyTo(first.AsSpan(29));
        first[28 + 11] = 2;
        BitConverter.GetBytes(44100).CopyTo(first, 28 + 12);
        var last = new byte[27 + 1];
        "OggS"u8.CopyTo(last);
        // The position at offset 6 of the last page counts samples per channel, so the length is
        // 88200 / 44100 = 2 s. The 100 bytes put between the pages mean the reader has to look for
        // the last page.
        BitConverter.GetBytes(88200L).CopyTo(last, 6);
        var clip = AudioClip.Load(Write("music.ogg", [.. first, .. new byte[100], .. last]));
        Assert.Equal(2, clip.Channels);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(2f, clip.Length, 4);
        // Samples stays null because loading an Ogg file reads its length without decoding the
        // sound.
        Assert.Null(clip.Samples);
    }

    /// <summary>
    /// The first two files start with the right magic and fail further in: "JUNK" stands where
    /// "WAVE" belongs, and the word "vorbis" is in the text but not where the packet header has it.
    /// </summary>
    [Theory]
    [InlineData("noise.wav", "RIFF....JUNK", "is not a WAV file")]
    [InlineData("noise.ogg", "OggS but nothing that follows makes it vorbis at all..........................", "not Vorbis audio")]
    [InlineData("noise.mp3", "ID3", "neither .wav nor .ogg")]
    public void FilesThatAreNotSupportedSoundsAreRefusedByName(string file, string content, string reason)
    {
        var path = Write(file, Encoding.ASCII.GetBytes(content));
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.Load(path));
        Assert.Contains(file, e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void AMissingFileNamesItsPath()
    {
        // The Audio folder does not exist either. Opening such a path directly would throw
        // DirectoryNotFoundException, so this also fixes which exception a caller gets.
        var path = Path.Combine(dir, "Audio", "none.wav");
        var e = Assert.Throws<FileNotFoundException>(() => AudioClip.Load(path));
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void GeneratedPcmMustFillWholeFrames()
    {
        // 22050 values over 2 channels are 11025 frames, or 0.5 s at 22050 Hz. Three values would
        // be one and a half frames, which is refused.
        Assert.Equal(0.5f, AudioClip.FromPcm("tone", new float[22050], 2, 22050).Length, 5);
        Assert.Throws<ArgumentException>(() => AudioClip.FromPcm("odd", new float[3], 2, 22050));
    }
}
