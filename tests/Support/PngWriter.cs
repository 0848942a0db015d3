using System.Buffers.Binary;
using System.IO.Compression;

namespace Kivo.Tests.Support;

/// <summary>A plain PNG writer for tests: chunks with their checksums, and a one-colour picture.</summary>
internal static class PngWriter
{
    public static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Writes one chunk: length, type, data, and the checksum of type and data.</summary>
    public static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        // The length excludes the type, while the checksum covers it: IHDR has length 13 but a
        // 17-byte body.
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(body));
        s.Write(crc);
    }

    public static uint Crc32(byte[] data) => System.IO.Hashing.Crc32.HashToUInt32(data);

    /// <summary>The 13 header bytes of an image.</summary>
    public static byte[] Header(int width, int height, int depth, int colorType)
    {
        // Bytes 10 to 12 stay zero: deflate compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)depth;
        header[9] = (byte)colorType;
        return header;
    }

    /// <summary>A one-colour RGB picture, its rows unfiltered.</summary>
    public static byte[] Solid(int width, int height, byte r, byte g, byte b)
    {
        using var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // Each row starts with its filter type, so a 2x2 picture takes 2 * (1 + 6) = 14 raw
            // bytes.
            raw.WriteByte(0);
            for (var x = 0; x < width; x++) raw.Write([r, g, b]);
        }
        using var packed = new MemoryStream();
        // Disposing the compressor writes its final block and checksum, so this must finish before
        // packed is read.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);
        using var file = new MemoryStream();
        file.Write(Signature);
        Chunk(file, "IHDR", Header(width, height, 8, 2));
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }
}
