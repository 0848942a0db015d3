/*
 * Builds an icon set from solid-colour PNGs in a temporary folder, turns it into .ico and .icns
 * bytes, and walks those bytes by hand against the container layouts. WriteSet feeds the two
 * container tests, while the theory writes its own damaged sets and expects IconSet.Load to refuse
 * them. xUnit makes a new instance for each case, so the folder starts empty and Dispose removes
 * it afterwards.
 */
using System.Buffers.Binary;
using Kivo.Package;
using Kivo.Tests.Support;

namespace Kivo.Desktop.Tests.Packaging;

/// <summary>The icon set is checked as it is read, and the Windows and macOS containers hold its images whole.</summary>
public sealed class IconFilesTests : IDisposable
{
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private IconSet WriteSet(IEnumerable<int> sizes)
    {
        foreach (var size in sizes) File.WriteAllBytes(folder.File($"kivo-{size}.png"), PngWriter.Solid(size, size, 200, 80, (byte)size));
        return IconSet.Load(folder.Path);
    }

    [Fact]
    public void TheIcoHoldsEveryImageUpTo256PixelsWithItsSizeAndPlace()
    {
        var icons = WriteSet(Sizes);
        var ico = IconFiles.Ico(icons);

        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(7, count); // 512 does not fit an .ico entry
        for (var i = 0; i < count; i++)
        {
            // A 6-byte header precedes 16-byte entries, so entry 1 starts at byte 22. Entries must
            // follow the ascending order of Sizes.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            var size = Sizes[i];
            // The width field is one byte, so 256 is stored as 0.
            Assert.Equal(size == 256 ? 0 : size, entry[0]);
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(icons[size], ico.AsSpan(offset, length).ToArray());
        }
    }

    [Fact]
    public void TheIcnsNamesItsLengthAndHoldsAnElementPerStandardSize()
    {
        var icons = WriteSet(Sizes);
        var icns = IconFiles.Icns(icons);

        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var found = new List<(string, int)>();
        for (var at = 8; at < icns.Length;)
        {
            var type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // An element's length counts its own 8-byte header, so the image is 8 bytes shorter
            // and the next element starts a full length further on.
            var png = icns.AsSpan(at + 8, length - 8);
            found.Add((type, IconSet.PngSize(png, type).Width));
            at += length;
        }
        Assert.Equal(IconFiles.IcnsTypes, found);
    }

    /// <summary>
    /// A positive pixel count writes a PNG of the wrong size, -1 writes plain text, and 0 leaves
    /// the file out.
    /// </summary>
    [Theory]
    [InlineData("kivo-32.png", 16, "is 16x16 pixels; its name says 32x32")]
    [InlineData("kivo-32.png", -1, "is not a PNG image")]
    [InlineData("kivo-512.png", 0, "lacks kivo-512.png")]
    public void ABadOrMissingIconStopsThePackageNamingIt(string file, int pixels, string reason)
    {
        foreach (var size in Sizes.Where(s => $"kivo-{s}.png" != file))
            File.WriteAllBytes(folder.File($"kivo-{size}.png"), PngWriter.Solid(size, size, 1, 2, 3));
        if (pixels > 0) File.WriteAllBytes(folder.File(file), PngWriter.Solid(pixels, pixels, 1, 2, 3));
        if (pixels < 0) File.WriteAllText(folder.File(file), "not an image");

        var error = Assert.Throws<PackageException>(() => IconSet.Load(folder.Path));
        Assert.Contains(reason, error.Message);
    }
}
