using System.Buffers.Binary;
using System.IO.Hashing;
using StbImageSharp;

namespace Kivo.Engine.Rendering;

/// <summary>
/// Reads PNG images into RGBA bytes (rows from the top), so textures can come from picture files
/// without a window or a graphics library. Non-interlaced images of every colour type are read:
/// grey, grey with alpha, RGB and RGBA at 8 or 16 bits per channel (16-bit channels keep their
/// high byte), and palettes at 1, 2, 4 or 8 bits with their transparency. The file's structure is
/// checked here (chunks, their checksums, the header's size and format) before StbImageSharp
/// decodes the pixels; anything wrong is an <see cref="InvalidDataException"/> saying what.
/// </summary>
public static class PngDecoder
{
    /// <summary>Images larger than this many pixels are refused rather than filling memory.</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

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
        var (width, height) = CheckStructure(png, name);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(png.ToArray(), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"{name}: the image data is damaged or cut short ({e.Message})", e);
        }
        if (image.Width != width || image.Height != height || image.Data.Length != (long)width * height * 4)
            throw new InvalidDataException($"{name}: the image data does not match its header of {width} × {height} pixels");
        return (width, height, image.Data);
    }

    /// <summary>
    /// Walks the chunks up to IEND: each must lie inside the file with a matching checksum, the
    /// header must come first with a size and format this decoder reads, and a palette image
    /// needs its palette. Gives the header's size.
    /// </summary>
    private static (int Width, int Height) CheckStructure(ReadOnlySpan<byte> png, string name)
    {
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature))
            throw new InvalidDataException($"{name}: not a PNG file");
        (int Width, int Height, int ColorType)? header = null;
        var havePalette = false;
        var at = Signature.Length;
        while (true)
        {
            if (at + 12 > png.Length) throw new InvalidDataException($"{name}: the file ends inside a chunk (no IEND)");
            var length = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            if (length > int.MaxValue || at + 12 + (long)length > png.Length) throw new InvalidDataException($"{name}: a chunk runs past the end of the file");
            var type = png.Slice(at + 4, 4);
            var data = png.Slice(at + 8, (int)length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + (int)length)..]);
            if (Crc32.HashToUInt32(png.Slice(at + 4, 4 + (int)length)) != crc)
                throw new InvalidDataException($"{name}: chunk '{System.Text.Encoding.ASCII.GetString(type)}' is damaged (checksum mismatch)");
            at += 12 + (int)length;

            if (type.SequenceEqual("IHDR"u8))
            {
                header = ReadHeader(data, name);
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                if (length % 3 != 0 || length == 0 || length > 768) throw new InvalidDataException($"{name}: a palette of {length} bytes");
                havePalette = true;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                if (header is null) throw new InvalidDataException($"{name}: image data before the header");
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
            else if ((type[0] & 0x20) == 0)
            {
                throw new InvalidDataException($"{name}: unknown critical chunk '{System.Text.Encoding.ASCII.GetString(type)}'");
            }
        }
        if (header is not { } h) throw new InvalidDataException($"{name}: no header");
        if (h.ColorType == 3 && !havePalette) throw new InvalidDataException($"{name}: a palette image without a palette");
        return (h.Width, h.Height);
    }

    private static (int Width, int Height, int ColorType) ReadHeader(ReadOnlySpan<byte> d, string name)
    {
        if (d.Length != 13) throw new InvalidDataException($"{name}: a header of {d.Length} bytes");
        var width = BinaryPrimitives.ReadUInt32BigEndian(d);
        var height = BinaryPrimitives.ReadUInt32BigEndian(d[4..]);
        int depth = d[8], color = d[9];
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
        return ((int)width, (int)height, color);
    }
}
