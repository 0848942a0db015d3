/*
 * Turns PNG bytes into RGBA pixels, four bytes each. Decode walks the chunks in file order,
 * checking each checksum and gathering header, palette, transparency and image data until IEND. It
 * then inflates the gathered data into one buffer, which Unfilter restores in place and ToRgba
 * expands by way of the palette or the colour channels. The order matters: unfiltering needs the
 * whole inflated buffer, and pixels can be read only from unfiltered rows. Apart from the two
 * constant tables no state is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kivo.Engine.Rendering;

/// <summary>
/// Reads PNG images into RGBA bytes (rows from the top), so textures can come from picture files
/// without a window or a graphics library. Non-interlaced images of every colour type are read:
/// grey, grey with alpha, RGB and RGBA at 8 or 16 bits per channel (16-bit channels keep their
/// high byte), and palettes at 1, 2, 4 or 8 bits with their transparency. Anything else, a broken
/// chunk or a checksum that does not match is an <see cref="InvalidDataException"/> saying what.
/// </summary>
public static class PngDecoder
{
    /// <summary>Images larger than this many pixels are refused rather than filling memory.</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>A texture named after the file, from the PNG at <paramref name="path"/>.</summary>
    public static Texture Load(string path, TextureFilter filter = TextureFilter.Bilinear)
    {
        // Passing the full path as the name makes decoding errors point at the file, while the
        // texture itself keeps only the file name.
        var (width, height, pixels) = Decode(File.ReadAllBytes(path), path);
        return new Texture(Path.GetFileName(path), width, height, pixels) { Filter = filter };
    }

    /// <summary>The image's size and its RGBA bytes, rows from the top.</summary>
    public static (int Width, int Height, byte[] Pixels) Decode(ReadOnlySpan<byte> png, string name = "PNG")
    {
        // The length test comes first so that slicing a shorter input cannot throw a range
        // exception instead of this message.
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature))
            throw new InvalidDataException($"{name}: not a PNG file");
        var header = default(Header);
        var haveHeader = false;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        using var compressed = new MemoryStream();
        var at = Signature.Length;
        while (true)
        {
            // Twelve bytes is the smallest chunk: four each for length, type and checksum, with no
            // data between them.
            if (at + 12 > png.Length) throw new InvalidDataException($"{name}: the file ends inside a chunk (no IEND)");
            var length = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            // The sum is made in 64 bits so a huge stated length cannot wrap past the test. Once
            // it passes, the int casts of the length below lose nothing.
            if (length > int.MaxValue || at + 12 + (long)length > png.Length) throw new InvalidDataException($"{name}: a chunk runs past the end of the file");
            var type = png.Slice(at + 4, 4);
            var data = png.Slice(at + 8, (int)length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + (int)length)..]);
            // The checksum covers the type and the data but not the length field, hence the start
            // at 4 and the 4 extra bytes.
            if (Crc(png.Slice(at + 4, 4 + (int)length)) != crc)
                throw new InvalidDataException($"{name}: chunk '{System.Text.Encoding.ASCII.GetString(type)}' is damaged (checksum mismatch)");
            at += 12 + (int)length;

            if (type.SequenceEqual("IHDR"u8))
            {
                header = ReadHeader(data, name);
                haveHeader = true;
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                // Entries are three bytes each and an 8-bit index reaches at most 256 of them,
                // which gives the limit of 768.
                if (length % 3 != 0 || length == 0 || length > 768) throw new InvalidDataException($"{name}: a palette of {length} bytes");
                palette = data.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                paletteAlpha = data.ToArray();
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                if (!haveHeader) throw new InvalidDataException($"{name}: image data before the header");
                // Image data may be split over several chunks at any byte, so the pieces are
                // joined into one zlib stream before inflating.
                compressed.Write(data);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
            else if ((type[0] & 0x20) == 0)
            {
                // Bit 0x20 is what makes an ASCII letter lower case. A type starting in upper case
                // is required for decoding and is refused here; one starting in lower case, such
                // as tEXt, falls through and is skipped.
                throw new InvalidDataException($"{name}: unknown critical chunk '{System.Text.Encoding.ASCII.GetString(type)}'");
            }
        }
        if (!haveHeader) throw new InvalidDataException($"{name}: no header");
        if (header.ColorType == 3 && palette is null) throw new InvalidDataException($"{name}: a palette image without a palette");

        // Rows are padded to whole bytes: 10 pixels at 1 bit give (10 + 7) / 8 = 2 bytes. The
        // product is taken in 64 bits before the division brings it back into int range.
        var stride = (int)(((long)header.Width * header.BitsPerPixel + 7) / 8);
        // Each row carries one filter byte in front of its stride bytes, so rows lie stride + 1
        // apart here and in the methods below.
        var raw = new byte[(long)(stride + 1) * header.Height];
        // Writing left the position at the end; without the rewind the inflater would find no
        // input.
        compressed.Position = 0;
        try
        {
            using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
            var read = 0;
            while (read < raw.Length)
            {
                // One read may return fewer bytes than asked for, so the loop continues until the
                // buffer is full; zero means the stream ended early.
                var n = inflate.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException($"{name}: the image data is cut short");
                read += n;
            }
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith(name, StringComparison.Ordinal))
        {
            // Only the inflater's own errors are wrapped. The "cut short" message above already
            // starts with the name and passes the filter unchanged.
            throw new InvalidDataException($"{name}: the image data cannot be unpacked ({e.Message})", e);
        }

        // Filters work on whole bytes, so pixels under 8 bits count as one byte; 16-bit RGBA gives
        // 64 / 8 = 8.
        Unfilter(raw, stride, header.Height, Math.Max(1, header.BitsPerPixel / 8), name);
        return (header.Width, header.Height, ToRgba(raw, stride, header, palette, paletteAlpha));
    }

    private readonly record struct Header(int Width, int Height, int BitDepth, int ColorType)
    {
        public int Channels => ColorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };

        public int BitsPerPixel => Channels * BitDepth;
    }

    private static Header ReadHeader(ReadOnlySpan<byte> d, string name)
    {
        if (d.Length != 13) throw new InvalidDataException($"{name}: a header of {d.Length} bytes");
        var width = BinaryPrimitives.ReadUInt32BigEndian(d);
        var height = BinaryPrimitives.ReadUInt32BigEndian(d[4..]);
        int depth = d[8], color = d[9];
        // Both sides are limited to int range first, so their 64-bit product cannot overflow:
        // 65536 × 65536 would wrap to 0 in 32 bits and slip under the limit.
        if (width == 0 || height == 0 || width > int.MaxValue || height > int.MaxValue || (long)width * height > MaxPixels)
            throw new InvalidDataException($"{name}: an image of {width} × {height} pixels is not accepted");
        var valid = color switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (!valid) throw new InvalidDataException($"{name}: colour type {color} at {depth} bits is not a PNG format");
        if (d[10] != 0 || d[11] != 0) throw new InvalidDataException($"{name}: unknown compression or filter method");
        if (d[12] != 0) throw new InvalidDataException($"{name}: interlaced images are not supported");
        return new Header((int)width, (int)height, depth, color);
    }

    /// <summary>
    /// Undoes the row filters in place, top to bottom and left to right. That order is required:
    /// the left, upper and upper-left neighbours must already hold restored bytes when they are
    /// read. Neighbours outside the image count as 0.
    /// </summary>
    private static void Unfilter(byte[] raw, int stride, int height, int bpp, string name)
    {
        var row = 0;
        for (var y = 0; y < height; y++, row += stride + 1)
        {
            var filter = raw[row];
            var cur = row + 1;
            var prev = row - stride; // start of the row above (its filter byte is at prev - 1)
            var hasPrev = y > 0;
            for (var x = 0; x < stride; x++)
            {
                int a = x >= bpp ? raw[cur + x - bpp] : 0;
                int b = hasPrev ? raw[prev + x] : 0;
                int c = hasPrev && x >= bpp ? raw[prev + x - bpp] : 0;
                var add = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{name}: unknown row filter {filter} on row {y}"),
                };
                // The sum is kept modulo 256, so 200 + 100 becomes 44.
                raw[cur + x] = (byte)(raw[cur + x] + add);
            }
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is chosen.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] ToRgba(byte[] raw, int stride, Header h, byte[]? palette, byte[]? alpha)
    {
        var pixels = new byte[(long)h.Width * h.Height * 4];
        var bytesPerSample = h.BitDepth == 16 ? 2 : 1;
        for (var y = 0; y < h.Height; y++)
        {
            var row = y * (stride + 1) + 1;
            for (var x = 0; x < h.Width; x++)
            {
                var o = (y * h.Width + x) * 4;
                byte r, g, b, a = 255;
                if (h.ColorType is 0 or 3 && h.BitDepth < 8)
                {
                    var bit = x * h.BitDepth;
                    // Samples are packed from the high bits down. For x = 5 at 2 bits, bit is 10,
                    // so byte 1 is shifted right by 8 - 2 - 2 = 4 and masked with 3.
                    var v = (raw[row + (bit >> 3)] >> (8 - h.BitDepth - (bit & 7))) & ((1 << h.BitDepth) - 1);
                    if (h.ColorType == 3)
                    {
                        (r, g, b, a) = FromPalette(v, palette!, alpha);
                    }
                    else
                    {
                        // Stretches the sample to the full 0..255 range: at 2 bits the values 0,
                        // 1, 2, 3 become 0, 85, 170, 255.
                        r = g = b = (byte)(v * 255 / ((1 << h.BitDepth) - 1));
                    }
                }
                else
                {
                    var p = row + x * h.Channels * bytesPerSample;
                    byte S(int channel) => raw[p + channel * bytesPerSample]; // the high byte of a 16-bit sample
                    switch (h.ColorType)
                    {
                        case 0: r = g = b = S(0); break;
                        case 2: (r, g, b) = (S(0), S(1), S(2)); break;
                        case 3: (r, g, b, a) = FromPalette(S(0), palette!, alpha); break;
                        case 4: r = g = b = S(0); a = S(1); break;
                        default: (r, g, b, a) = (S(0), S(1), S(2), S(3)); break;
                    }
                }
                pixels[o] = r;
                pixels[o + 1] = g;
                pixels[o + 2] = b;
                pixels[o + 3] = a;
            }
        }
        return pixels;
    }

    /// <summary>
    /// The transparency table may be shorter than the palette; entries past its end are opaque. An
    /// index past the palette itself gives opaque black rather than an exception.
    /// </summary>
    private static (byte, byte, byte, byte) FromPalette(int index, byte[] palette, byte[]? alpha)
    {
        if (index * 3 + 2 >= palette.Length) return (0, 0, 0, 255);
        var a = alpha is not null && index < alpha.Length ? alpha[index] : (byte)255;
        return (palette[index * 3], palette[index * 3 + 1], palette[index * 3 + 2], a);
    }

    private static uint Crc(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Precomputes the effect of eight single-bit steps for each byte value, so that Crc needs just
    /// one lookup per byte.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
