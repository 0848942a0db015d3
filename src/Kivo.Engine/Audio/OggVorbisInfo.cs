using System.Buffers.Binary;

namespace Kivo.Engine.Audio;

/// <summary>
/// Reads what an OGG Vorbis file says about itself without decoding it: channels and sample rate
/// from the identification header, the length from the last page's granule position.
/// </summary>
internal static class OggVorbisInfo
{
    public static (int Channels, int SampleRate, long Frames) Read(ReadOnlySpan<byte> data, string source)
    {
        if (data.Length < 58 || !data[..4].SequenceEqual("OggS"u8)) throw new InvalidDataException($"Sound file '{source}' is not an OGG file");
        var segments = data[26];
        var packet = 27 + segments;
        if (packet + 16 > data.Length || data[packet] != 1 || !data.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException($"Sound file '{source}' is an OGG file but not Vorbis audio");
        var channels = data[packet + 11];
        var rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(packet + 12, 4));
        long granule = 0;
        for (var i = data.Length - 27; i >= 0; i--)
        {
            if (data[i] != (byte)'O' || !data.Slice(i, 4).SequenceEqual("OggS"u8)) continue;
            granule = BinaryPrimitives.ReadInt64LittleEndian(data.Slice(i + 6, 8));
            break;
        }
        if (channels == 0 || rate <= 0 || granule <= 0) throw new InvalidDataException($"Sound file '{source}' has a broken Vorbis header");
        return (channels, rate, granule);
    }
}
