/*
 * Read walks the chunks after the 12-byte RIFF header, keeps the fields of the format chunk, and
 * passes the first data chunk to Decode, which turns its bytes into floats. Other chunks are
 * skipped. The format must come before the samples, because Decode needs its encoding and bit
 * depth. Input that cannot be read this way ends in InvalidDataException.
 */
using System.Buffers.Binary;

namespace Kivo.Engine.Audio;

/// <summary>Reads RIFF/WAVE files holding integer PCM (8, 16, 24, 32 bits) or 32-bit float samples.</summary>
internal static class WavReader
{
    public static (float[] Samples, int Channels, int SampleRate) Read(ReadOnlySpan<byte> data, string source)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"Sound file '{source}' is not a WAV file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos + 4, 4));
            var body = pos + 8;
            if (size < 0 || body + size > data.Length) size = data.Length - body; // truncated last chunk: take what is there
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException($"Sound file '{source}' has a broken format chunk");
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
                // 0xFFFE marks the extensible layout, where the real format code is the first two
                // bytes of the sub-format GUID at offset 24.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0) throw new InvalidDataException($"Sound file '{source}' has its samples before its format");
                return (Decode(data.Slice(body, size), format, bits, source), channels, rate);
            }
            // RIFF pads odd-sized chunks to an even length without counting the pad byte: size 5
            // advances 6 past the body.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException($"Sound file '{source}' has no samples");
    }

    private static float[] Decode(ReadOnlySpan<byte> raw, int format, int bits, string source)
    {
        var width = bits / 8;
        if (width == 0 || (format != 1 && format != 3) || (format == 3 && bits != 32) || (format == 1 && bits is not (8 or 16 or 24 or 32)))
            throw new InvalidDataException($"Sound file '{source}' uses an unsupported encoding (format {format}, {bits} bits)");
        // Integer division drops trailing bytes that do not fill a sample: 7 bytes at 16 bits give
        // 3 samples.
        var n = raw.Length / width;
        var samples = new float[n];
        for (var i = 0; i < n; i++)
        {
            var s = raw.Slice(i * width, width);
            // Integer samples are divided by half their range, so the lowest gives -1 and the
            // highest just under 1. 8-bit samples are unsigned with silence at 128; the wider ones
            // are signed. For 24 bits, shifting left then right by 8 extends the sign: bytes FF FF
            // FF become -1, not 16777215.
            samples[i] = (format, bits) switch
            {
                (3, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return samples;
    }
}
