using System.Buffers.Binary;

namespace Kivo.Package;

/// <summary>The icon containers of Windows (.ico) and macOS (.icns), both holding PNG images as they are.</summary>
internal static class IconFiles
{
    /// <summary>The largest image an .ico entry can describe.</summary>
    public const int LargestIcoSize = 256;

    // The PNG-holding element types of an .icns file and the pixel size each holds.
    internal static readonly (string Type, int Size)[] IcnsTypes =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <summary>An .ico with every image of the set up to 256 px.</summary>
    public static byte[] Ico(IconSet icons)
    {
        var images = icons.Images.Where(i => i.Key <= LargestIcoSize).ToArray();
        const int headerSize = 6, entrySize = 16;
        using var stream = new MemoryStream();
        Span<byte> header = stackalloc byte[headerSize];
        BinaryPrimitives.WriteUInt16LittleEndian(header[0..], 0);
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)images.Length);
        stream.Write(header);
        var offset = headerSize + entrySize * images.Length;
        Span<byte> entry = stackalloc byte[entrySize];
        foreach (var (size, png) in images)
        {
            entry.Clear();
            entry[0] = (byte)(size >= 256 ? 0 : size); // 0 stands for 256
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            stream.Write(entry);
            offset += png.Length;
        }
        foreach (var (_, png) in images) stream.Write(png);
        return stream.ToArray();
    }

    /// <summary>An .icns with an element for each standard size the set has (the @2x ones reuse the larger image).</summary>
    public static byte[] Icns(IconSet icons)
    {
        var elements = IcnsTypes.Where(t => icons.Images.ContainsKey(t.Size)).Select(t => (t.Type, Png: icons[t.Size])).ToArray();
        using var stream = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        "icns"u8.CopyTo(head);
        BinaryPrimitives.WriteInt32BigEndian(head[4..], 8 + elements.Sum(e => 8 + e.Png.Length));
        stream.Write(head);
        foreach (var (type, png) in elements)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(head);
            BinaryPrimitives.WriteInt32BigEndian(head[4..], 8 + png.Length);
            stream.Write(head);
            stream.Write(png);
        }
        return stream.ToArray();
    }
}
