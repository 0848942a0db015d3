using System.Buffers.Binary;
using System.Numerics;

namespace Kivo.Engine.Rendering;

/// <summary>
/// Glyph advances of a TrueType font, read from its 'head', 'hhea', 'hmtx' and 'cmap' (format 4)
/// tables, so headless layout measures text as the window draws it. A font size is the height
/// from the font's ascender to its descender (as the window's glyph rasteriser scales it), not
/// its em. Kerning is left out: it moves a line by a pixel or two, and layout keeps margins
/// larger than that.
/// </summary>
public sealed class FontMetrics
{
    /// <summary>Letter spacing the painters add between glyphs, as a share of the font size.</summary>
    public const float SpacingEm = 0.04f;

    /// <summary>Line advance as a share of the font size, as the painters step lines.</summary>
    public const float LineHeightEm = 1.15f;

    // Advances as a share of the font size (ascender to descender).
    private readonly float[] advanceEm = new float[0x10000];

    private FontMetrics(string name) => Name = name;

    public string Name { get; }

    /// <summary>Width of one line (and the height of all its lines) at a font size in pixels.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        var longest = 0f;
        var width = 0f;
        var glyphs = 0;
        var lines = 1;
        foreach (var ch in text)
        {
            if (ch == '\r') continue;
            if (ch == '\n')
            {
                longest = MathF.Max(longest, LineWidth(width, glyphs, fontSize));
                width = 0f;
                glyphs = 0;
                lines++;
                continue;
            }
            width += advanceEm[ch] * fontSize;
            glyphs++;
        }
        longest = MathF.Max(longest, LineWidth(width, glyphs, fontSize));
        return new Vector2(longest, lines * LineHeightEm * fontSize);
    }

    private static float LineWidth(float advances, int glyphs, float fontSize) =>
        glyphs == 0 ? 0f : advances + (glyphs - 1) * SpacingEm * fontSize;

    /// <summary>Reads a font file; throws <see cref="InvalidDataException"/> naming it when a table it needs is missing or damaged.</summary>
    public static FontMetrics Parse(ReadOnlySpan<byte> font, string name)
    {
        try
        {
            return ParseTables(font, name);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"Font '{name}' is cut short or damaged", e);
        }
    }

    private static FontMetrics ParseTables(ReadOnlySpan<byte> font, string name)
    {
        if (font.Length < 12) throw new InvalidDataException($"Font '{name}' is too short to be a TrueType font");
        var version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version != 0x00010000 && version != 0x74727565) throw new InvalidDataException($"Font '{name}' is not a TrueType font");
        var head = Table(font, "head", name);
        var hhea = Table(font, "hhea", name);
        var hmtx = Table(font, "hmtx", name);
        var cmap = Table(font, "cmap", name);
        var unitsPerEm = U16(head, 18);
        if (unitsPerEm == 0) throw new InvalidDataException($"Font '{name}' gives no units per em");
        var height = (short)U16(hhea, 4) - (short)U16(hhea, 6);
        if (height <= 0) throw new InvalidDataException($"Font '{name}' gives no line height");
        var metricCount = U16(hhea, 34);
        if (metricCount == 0) throw new InvalidDataException($"Font '{name}' has no horizontal metrics");

        var result = new FontMetrics(name);
        var subtable = UnicodeSubtable(cmap, name);
        var segments = U16(subtable, 6) / 2;
        var ends = 14;
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var offsets = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            int end = U16(subtable, ends + s * 2), start = U16(subtable, starts + s * 2);
            var delta = (short)U16(subtable, deltas + s * 2);
            var rangeOffset = U16(subtable, offsets + s * 2);
            for (var c = start; c <= end && c < 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    var at = offsets + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = U16(subtable, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph == 0) continue;
                var metric = Math.Min(glyph, metricCount - 1);
                result.advanceEm[c] = U16(hmtx, metric * 4) / (float)height;
            }
        }
        return result;
    }

    private static ReadOnlySpan<byte> UnicodeSubtable(ReadOnlySpan<byte> cmap, string name)
    {
        var count = U16(cmap, 2);
        for (var i = 0; i < count; i++)
        {
            var platform = U16(cmap, 4 + i * 8);
            var encoding = U16(cmap, 6 + i * 8);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(cmap[(8 + i * 8)..]);
            var unicode = platform == 0 || platform == 3 && encoding == 1;
            if (unicode && U16(cmap, offset) == 4) return cmap[offset..];
        }
        throw new InvalidDataException($"Font '{name}' has no Unicode character map of format 4");
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, string tag, string name)
    {
        var count = U16(font, 4);
        for (var i = 0; i < count; i++)
        {
            var record = font.Slice(12 + i * 16, 16);
            if (record[0] != tag[0] || record[1] != tag[1] || record[2] != tag[2] || record[3] != tag[3]) continue;
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            return font.Slice(offset, length);
        }
        throw new InvalidDataException($"Font '{name}' has no '{tag}' table");
    }

    private static ushort U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
}
