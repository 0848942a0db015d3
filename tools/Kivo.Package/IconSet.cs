using System.Buffers.Binary;

namespace Kivo.Package;

/// <summary>
/// The application icon as square PNGs, one per size, read from files named "kivo-SIZE.png".
/// Every file is checked: a PNG whose width and height match the size in its name.
/// </summary>
internal sealed class IconSet
{
    /// <summary>Sizes every package needs: the small ones for menus and title bars, the large for docks and stores.</summary>
    public static readonly int[] RequiredSizes = [16, 32, 48, 256, 512];

    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private IconSet(SortedDictionary<int, byte[]> images) => Images = images;

    /// <summary>PNG bytes by pixel size, smallest first.</summary>
    public IReadOnlyDictionary<int, byte[]> Images { get; }

    public byte[] this[int size] => Images[size];

    public static IconSet Load(string folder)
    {
        if (!Directory.Exists(folder)) throw new PackageException($"the icon folder '{folder}' does not exist");
        var images = new SortedDictionary<int, byte[]>();
        foreach (var file in Directory.EnumerateFiles(folder, "kivo-*.png"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!int.TryParse(name.AsSpan("kivo-".Length), out var size) || size <= 0) continue;
            var bytes = File.ReadAllBytes(file);
            var (width, height) = PngSize(bytes, file);
            if (width != size || height != size)
                throw new PackageException($"the icon '{file}' is {width}x{height} pixels; its name says {size}x{size}");
            images[size] = bytes;
        }
        var missing = RequiredSizes.Where(s => !images.ContainsKey(s)).ToArray();
        if (missing.Length > 0)
            throw new PackageException($"the icon folder '{folder}' lacks kivo-{string.Join(".png, kivo-", missing)}.png");
        return new IconSet(images);
    }

    /// <summary>Width and height from a PNG's header chunk.</summary>
    public static (int Width, int Height) PngSize(ReadOnlySpan<byte> png, string name)
    {
        // Signature, then the IHDR chunk: length, "IHDR", width, height (big-endian).
        if (png.Length < 24 || !png[..8].SequenceEqual(PngSignature) || !png.Slice(12, 4).SequenceEqual("IHDR"u8))
            throw new PackageException($"'{name}' is not a PNG image");
        return (BinaryPrimitives.ReadInt32BigEndian(png.Slice(16, 4)), BinaryPrimitives.ReadInt32BigEndian(png.Slice(20, 4)));
    }
}
