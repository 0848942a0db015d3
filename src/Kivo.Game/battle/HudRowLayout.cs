using System.Numerics;
using Kivo.Engine.Rendering;

/// <summary>
/// Places the HUD's rows on a canvas of any size: each row's items run from its corner inwards
/// with <see cref="Gap"/> between them, <see cref="Margin"/> from the screen's edges, standing
/// against their edge (the middle's are centred on the screen's half height); a row of a later
/// line stands past its corner's earlier lines. A row that would overlap a row placed before it
/// (two corners that meet in a narrow window, say) moves past it, a line further from its edge,
/// so earlier rows keep their places and nothing covers anything. Positions are in canvas units
/// from the top-left corner, y down.
/// </summary>
public static class HudRowLayout
{
    public const float Margin = 12f;
    public const float Gap = 10f;
    public const float LineGap = 8f;

    /// <summary>Times a row may move away from its edge before it is left where it is.</summary>
    public const int MaxLines = 6;

    /// <summary>Where each row went: its line (the one asked for, plus the moves it made) and its items' rectangles, in the order given.</summary>
    public readonly record struct Placed(int Line, RectF[] Items)
    {
        public RectF Bounds => Items.Length == 0 ? default : Items.Aggregate(Union);
    }

    /// <param name="canvas">The canvas size in canvas units.</param>
    /// <param name="rightInset">Room kept free at the right edge by the rows that clear the developer column.</param>
    public static Placed[] Arrange(IReadOnlyList<HudRowShape> rows, Vector2 canvas, float rightInset = 0f)
    {
        var placed = new Placed[rows.Count];
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            // Past the lines of its own corner that come before its line.
            var offset = 0f;
            for (var j = 0; j < i; j++)
                if (rows[j].Edge == row.Edge && rows[j].Align == row.Align && rows[j].Line < row.Line && placed[j].Items.Length > 0)
                    offset = MathF.Max(offset, FarSide(row.Edge, placed[j].Bounds, canvas) + LineGap);
            var moves = 0;
            placed[i] = Place(row, offset, canvas, rightInset, row.Line);
            // Clear of every row placed before it: past the one it would cover, a line further out.
            while (row.Edge != HudEdge.Middle && moves < MaxLines && Blocker(placed, i) is { } blocker)
            {
                offset = FarSide(row.Edge, placed[blocker].Bounds, canvas) + LineGap;
                moves++;
                placed[i] = Place(row, offset, canvas, rightInset, row.Line + moves);
            }
        }
        return placed;
    }

    /// <summary>How far the rows against <paramref name="edge"/> (top or bottom) reach from it (canvas units), over the part of the screen from <paramref name="left"/> to <paramref name="right"/>.</summary>
    public static float BandHeight(HudEdge edge, IReadOnlyList<HudRowShape> rows, IReadOnlyList<Placed> placed, Vector2 canvas, float left, float right)
    {
        var reach = 0f;
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i].Edge != edge || placed[i].Items.Length == 0) continue;
            var b = placed[i].Bounds;
            if (b.Right <= left || b.X >= right) continue;
            reach = MathF.Max(reach, edge == HudEdge.Top ? b.Bottom : canvas.Y - b.Y);
        }
        return reach;
    }

    /// <summary>Whether two rectangles share area, or come closer than <paramref name="clearance"/> (by default half a gap, so neighbours keep a gap).</summary>
    public static bool Overlap(RectF a, RectF b, float clearance = Gap * 0.5f) =>
        MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X) > -clearance && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y) > -clearance;

    private static Placed Place(HudRowShape row, float offset, Vector2 canvas, float rightInset, int line)
    {
        var sizes = row.Sizes;
        var items = new RectF[sizes.Count];
        if (sizes.Count == 0) return new Placed(line, items);
        var width = -Gap;
        foreach (var s in sizes) width += s.X + Gap;
        var inset = row.ClearsDeveloperColumn ? rightInset : 0f;
        var x = row.Align switch
        {
            HudAlign.Left => Margin,
            HudAlign.Centre => (canvas.X - width) * 0.5f,
            _ => canvas.X - Margin - inset - width,
        };
        // From the right corner the first item is the rightmost.
        for (var k = 0; k < sizes.Count; k++)
        {
            var i = row.Align == HudAlign.Right ? sizes.Count - 1 - k : k;
            var top = row.Edge switch
            {
                HudEdge.Top => Margin + offset,
                HudEdge.Bottom => canvas.Y - Margin - offset - sizes[i].Y,
                _ => (canvas.Y - sizes[i].Y) * 0.5f,
            };
            items[i] = new RectF(x, top, sizes[i].X, sizes[i].Y);
            x += sizes[i].X + Gap;
        }
        return new Placed(line, items);
    }

    // How far from the margin of its edge a rectangle reaches.
    private static float FarSide(HudEdge edge, RectF r, Vector2 canvas) => edge == HudEdge.Top ? r.Bottom - Margin : canvas.Y - Margin - r.Y;

    private static int? Blocker(Placed[] placed, int index)
    {
        for (var j = 0; j < index; j++)
            foreach (var a in placed[index].Items)
                foreach (var b in placed[j].Items)
                    if (Overlap(a, b)) return j;
        return null;
    }

    private static RectF Union(RectF a, RectF b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }
}
