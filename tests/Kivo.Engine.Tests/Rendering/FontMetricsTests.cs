/*
 * Builds a minimal TrueType font in memory and checks how FontMetrics measures with it and refuses
 * broken ones. Font() lays out the tables and their directory, the measuring tests compare against
 * widths worked out from its advances, and Damaged() supplies files whose error must name both the
 * file and the cause. TrueType numbers are big-endian, hence the BinaryPrimitives calls.
 */
using System.Buffers.Binary;
using Kivo.Engine.Rendering;

namespace Kivo.Engine.Tests.Rendering;

/// <summary>Glyph advances read from a small TrueType file made here: three letters A, B and C in a font 1000 units from ascender to descender.</summary>
public sealed class FontMetricsTests
{
    private static byte[] Font(bool withCmap = true)
    {
        var head = new byte[54];
        // These 2048 units per em differ from the 1000 between ascender and descender, so scaling
        // by the wrong one shows: A at size 10 is 600 * 10 / 1000 = 6, not about 2.9.
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 2048);
        var hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), 800);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -200);
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), 4);
        var hmtx = new byte[16];
        // Glyph 0, which stands in for unmapped characters, then A, B and C. Each entry takes 4
        // bytes: the advance and a side bearing left at 0.
        ushort[] advances = [500, 600, 700, 800];
        for (var i = 0; i < advances.Length; i++) BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(i * 4), advances[i]);
        // Format 4 with two segments: A..C to glyphs 1..3 by a delta, and the closing 0xFFFF.
        var sub = new byte[16 + 2 * 8];
        void W(int at, int v) => BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(at), (ushort)v);
        W(0, 4);
        W(2, sub.Length);
        W(6, 4);
        W(14, 'C');
        W(16, 0xFFFF);
        W(20, 'A');
        W(22, 0xFFFF);
        // Deltas work modulo 65536: 1 - 65 is stored as 65472, and 65 + 65472 = 65537 wraps to
        // glyph 1.
        W(24, 1 - 'A');
        W(26, 1);
        var cmap = new byte[12 + sub.Length];
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), 1);
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
        sub.CopyTo(cmap, 12);

        var tables = new List<(string Tag, byte[] Data)> { ("head", head), ("hhea", hhea), ("hmtx", hmtx) };
        if (withCmap) tables.Add(("cmap", cmap));
        // Table data starts after the 12-byte header and one 16-byte record per table, at 76 with
        // four tables; the offsets in the records count from the start of the file.
        var offset = 12 + tables.Count * 16;
        var bytes = new byte[offset];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(4), (ushort)tables.Count);
        var data = new List<byte>();
        for (var i = 0; i < tables.Count; i++)
        {
            var record = bytes.AsSpan(12 + i * 16);
            for (var k = 0; k < 4; k++) record[k] = (byte)tables[i].Tag[k];
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)(offset + data.Count));
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)tables[i].Data.Length);
            data.AddRange(tables[i].Data);
        }
        return [.. bytes, .. data];
    }

    /// <summary>
    /// Letter spacing is 0.04 of the size and goes between letters only, so ABC at size 10 has two
    /// gaps of 0.4.
    /// </summary>
    [Theory]
    [InlineData("A", 10f, 6f)]
    [InlineData("ABC", 10f, 6f + 7f + 8f + 2 * 0.4f)]
    [InlineData("CC", 20f, 32f + 0.8f)]
    [InlineData("", 10f, 0f)]
    public void AdvancesScaleWithTheSizeFromAscenderToDescenderPlusTheLetterSpacing(string text, float size, float width)
    {
        var metrics = FontMetrics.Parse(Font(), "test");
        Assert.Equal(width, metrics.Measure(text, size).X, 3);
    }

    [Fact]
    public void LinesAreMeasuredEachAndStackedByTheLineHeight()
    {
        var size = FontMetrics.Parse(Font(), "test").Measure("A\nABC\r", 10f);
        // The widest line sets the width; the trailing \r adds neither an advance nor a gap.
        Assert.Equal(21.8f, size.X, 3);
        Assert.Equal(2 * FontMetrics.LineHeightEm * 10f, size.Y, 3);
    }

    /// <summary>
    /// The last case keeps the whole directory, which ends at 76, but cuts at 120 into the "head"
    /// table, which runs to 130.
    /// </summary>
    public static TheoryData<byte[], string> Damaged() => new()
    {
        { [1, 2, 3], "too short" },
        { [.. new byte[] { 0x4F, 0x54, 0x54, 0x4F }, .. new byte[20]], "not a TrueType font" },
        { Font(withCmap: false), "no 'cmap' table" },
        { Font()[..120], "cut short" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedOrForeignFileIsRefusedSayingWhatIsWrong(byte[] file, string why)
    {
        var e = Assert.Throws<InvalidDataException>(() => FontMetrics.Parse(file, "broken.ttf"));
        Assert.Contains("broken.ttf", e.Message);
        Assert.Contains(why, e.Message);
    }
}
