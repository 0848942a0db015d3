/*
 * Checks PngDecoder with files it must read and files it must refuse. Encode builds a PNG in
 * memory from known samples, so the reading tests can work out the expected RGBA bytes themselves
 * and compare them with the decoder's output. The refusal test takes one good file, spoils it
 * through Flip, WithHeader, Rewrite or a plain cut, and checks the error text. Chunk framing,
 * checksums and header bytes come from PngWriter, so a mistake there shows up here as well.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Kivo.Engine.Rendering;
using Kivo.Tests.Support;

namespace Kivo.Engine.Tests.Rendering;

public class PngDecoderTests
{
    /// <summary>
    /// A plain PNG writer for the tests: packs <paramref name="samples"/> (one value per channel
    /// per pixel, at the bit depth) row by row, each row with the filter <c>y % 5</c>, so every
    /// filter the decoder must undo is used.
    /// </summary>
    private static byte[] Encode(int width, int height, int depth, int colorType, int[] samples, byte[]? palette = null, byte[]? alpha = null)
    {
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        // Filters work on bytes, so this is the distance back to the matching byte of the previous
        // pixel. 16-bit RGB gives 6; 1-bit grey would give 0 and is raised to 1, the byte before.
        var bpp = Math.Max(1, channels * depth / 8);
        // Rows start on a byte boundary, so the bit count is rounded up: 7 pixels at 4 bits are 28
        // bits, giving 4 bytes.
        var stride = (width * channels * depth + 7) / 8;
        var rows = new byte[height][];
        for (var y = 0; y < height; y++)
        {
            var row = new byte[stride];
            for (var x = 0; x < width; x++)
            for (var ch = 0; ch < channels; ch++)
            {
                var v = samples[(y * width + x) * channels + ch];
                if (depth == 16) BinaryPrimitives.WriteUInt16BigEndian(row.AsSpan((x * channels + ch) * 2), (ushort)v);
                else if (depth == 8) row[x * channels + ch] = (byte)v;
                else
                {
                    var bit = (x * channels + ch) * depth;
                    // Small samples fill a byte from its high bits down. At depth 2, x = 5 starts
                    // at bit 10, which is byte 1 with a shift of 8 - 2 - 2 = 4.
                    row[bit >> 3] |= (byte)(v << (8 - depth - (bit & 7)));
                }
            }
            rows[y] = row;
        }
        // Filtering is a second pass because the predictions need the unfiltered bytes of this row
        // and the one above, which rows still holds.
        using var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            var filter = y % 5;
            raw.WriteByte((byte)filter);
            for (var x = 0; x < stride; x++)
            {
                // Left, above and above-left neighbours; those outside the image count as 0, which
                // the first row and first pixel rely on.
                int a = x >= bpp ? rows[y][x - bpp] : 0, b = y > 0 ? rows[y - 1][x] : 0, c = y > 0 && x >= bpp ? rows[y - 1][x - bpp] : 0;
                var p = a + b - c;
                // The last arm is the Paeth choice: the neighbour nearest to a + b - c, with ties
                // going to a, then b, then c. The order of the comparisons must stay, or the
                // decoder would undo a different prediction.
                var pred = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    _ => Math.Abs(p - a) <= Math.Abs(p - b) && Math.Abs(p - a) <= Math.Abs(p - c) ? a : Math.Abs(p - b) <= Math.Abs(p - c) ? b : c,
                };
                // The difference wraps modulo 256, so 3 - 250 = -247 is stored as 9 and adding 250
                // gives 3 again.
                raw.WriteByte((byte)(rows[y][x] - pred));
            }
        }
        using var packed = new MemoryStream();
        // The compressor must be disposed before packed is read, since that writes its last block
        // and checksum; leaveOpen keeps packed usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);

        using var file = new MemoryStream();
        file.Write(PngWriter.Signature);
        Chunk(file, "IHDR", PngWriter.Header(width, height, depth, colorType));
        if (palette is not null) Chunk(file, "PLTE", palette);
        if (alpha is not null) Chunk(file, "tRNS", alpha);
        var data = packed.ToArray();
        // Two image chunks, as writers often split the data.
        Chunk(file, "IDAT", data[..(data.Length / 2)]);
        // With a text chunk between the two halves, decoding works only if the reader passes over
        // it and joins the image data on both sides.
        Chunk(file, "tEXt", "Comment\0test"u8.ToArray());
        Chunk(file, "IDAT", data[(data.Length / 2)..]);
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data) => PngWriter.Chunk(s, type, data);

    private static uint Crc32(byte[] data) => PngWriter.Crc32(data);

    public static TheoryData<string, int, int> Formats => new()
    {
        { "grey", 0, 8 }, { "grey 16", 0, 16 }, { "grey 4", 0, 4 }, { "grey 1", 0, 1 },
        { "rgb", 2, 8 }, { "rgb 16", 2, 16 }, { "palette 8", 3, 8 }, { "palette 2", 3, 2 },
        { "grey alpha", 4, 8 }, { "rgba", 6, 8 }, { "rgba 16", 6, 16 },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void ReadsEveryColourTypeThroughEveryRowFilter(string name, int colorType, int depth)
    {
        const int w = 7, h = 11;
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var max = (1 << depth) - 1;
        // The seed depends on the case, so a failing format gets the same samples on the next run.
        var random = new Random(depth * 10 + colorType);
        // Next excludes its upper bound, hence max + 1 to let the largest sample value occur.
        var samples = Enumerable.Range(0, w * h * channels).Select(_ => random.Next(max + 1)).ToArray();
        byte[]? palette = null, alpha = null;
        if (colorType == 3)
        {
            // Three bytes for each index the depth can express, so no sample points past the
            // palette; the cast wraps the larger products.
            palette = Enumerable.Range(0, (max + 1) * 3).Select(i => (byte)(i * 37)).ToArray();
            // Covers only indices 0 and 1. Higher indices must come out opaque, which the expected
            // value below checks through alpha.Length.
            alpha = [10, 200];
        }
        var (width, height, pixels) = PngDecoder.Decode(Encode(w, h, depth, colorType, samples, palette, alpha), name);
        Assert.Equal((w, h), (width, height));
        // Reduces a sample to 8 bits: 16-bit values keep their high byte (0x1234 gives 0x12),
        // while smaller depths are stretched so that max becomes 255 (at depth 4, 7 gives 7 * 255
        // / 15 = 119).
        byte Eight(int v) => depth switch { 16 => (byte)(v >> 8), 8 => (byte)v, _ => (byte)(v * 255 / max) };
        for (var i = 0; i < w * h; i++)
        {
            var s = samples.AsSpan(i * channels, channels);
            (int, int, int, int) expected = colorType switch
            {
                0 => (Eight(s[0]), Eight(s[0]), Eight(s[0]), 255),
                2 => (Eight(s[0]), Eight(s[1]), Eight(s[2]), 255),
                3 => (palette![s[0] * 3], palette[s[0] * 3 + 1], palette[s[0] * 3 + 2], s[0] < alpha!.Length ? alpha[s[0]] : 255),
                4 => (Eight(s[0]), Eight(s[0]), Eight(s[0]), Eight(s[1])),
                _ => (Eight(s[0]), Eight(s[1]), Eight(s[2]), Eight(s[3])),
            };
            Assert.Equal(expected, (pixels[i * 4], pixels[i * 4 + 1], pixels[i * 4 + 2], pixels[i * 4 + 3]));
        }
    }

    [Fact]
    public void LoadsAFileAsATexture()
    {
        // The process id keeps test processes running at the same time from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"kivo-png-{Environment.ProcessId}.png");
        File.WriteAllBytes(path, Encode(2, 1, 8, 6, [255, 0, 0, 255, 0, 0, 255, 128]));
        try
        {
            var texture = PngDecoder.Load(path);
            Assert.Equal((2, 1), (texture.Width, texture.Height));
            Assert.Equal([255, 0, 0, 255, 0, 0, 255, 128], texture.Pixels);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Pairs each kind of damage with a fragment its error message must contain; "huge" is built by
    /// the default arm of the switch in the test.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "not a png", "not a PNG" },
        { "damaged chunk", "checksum" },
        { "cut short", "ends inside a chunk" },
        { "interlaced", "interlaced" },
        { "bad depth", "is not a PNG format" },
        { "truncated data", "cut short" },
        { "huge", "not accepted" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void RefusesBrokenOrUnsupportedFilesSayingWhatIsWrong(string kind, string message)
    {
        var good = Encode(4, 4, 8, 2, Enumerable.Range(0, 48).ToArray());
        // Offset 20 lies in the header's height field, so the flipped bit no longer matches the
        // checksum. The cut at 40 leaves the 8-byte signature, the 25-byte header chunk and 7
        // bytes of the next chunk. Header bytes 8 and 12 are the bit depth and the interlace
        // method.
        byte[] bad = kind switch
        {
            "not a png" => "GIF89a............"u8.ToArray(),
            "damaged chunk" => Flip(good, 20),
            "cut short" => good[..40],
            "interlaced" => WithHeader(good, h => h[12] = 1),
            "bad depth" => WithHeader(good, h => h[8] = 3),
            "truncated data" => Rewrite(good),
            _ => WithHeader(good, h =>
            {
                // Both sides become 65536, which makes 2^32 pixels, more than an int can count.
                BinaryPrimitives.WriteInt32BigEndian(h, 1 << 16);
                BinaryPrimitives.WriteInt32BigEndian(h.AsSpan(4), 1 << 16);
            }),
        };
        var e = Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(bad, "pic.png"));
        Assert.Contains(message, e.Message);
        Assert.StartsWith("pic.png", e.Message);
    }

    private static byte[] Flip(byte[] png, int at)
    {
        var copy = png.ToArray();
        copy[at] ^= 0x40;
        return copy;
    }

    /// <summary>The file with its header changed (and its checksum made right again).</summary>
    private static byte[] WithHeader(byte[] png, Action<byte[]> change)
    {
        var copy = png.ToArray();
        // The 13 header bytes start at 16, after the signature (8), chunk length (4) and type (4).
        var header = copy.AsSpan(16, 13).ToArray();
        change(header);
        header.CopyTo(copy, 16);
        // The checksum covers type and data, bytes 12 to 28, and is stored at 29. Without this
        // update the decoder would report the checksum instead of the changed field.
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(29), Crc32(copy[12..29]));
        return copy;
    }

    /// <summary>A valid file whose image data holds only half the rows.</summary>
    private static byte[] Rewrite(byte[] png)
    {
        // Only the height changes, from 4 to 8; the image data still holds the 4 rows that were
        // encoded.
        var tall = WithHeader(png, h => BinaryPrimitives.WriteInt32BigEndian(h.AsSpan(4), 8));
        return tall;
    }
}
