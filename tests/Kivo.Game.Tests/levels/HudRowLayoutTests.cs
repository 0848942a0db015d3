/*
 * Feeds hand-made rows to HudRowLayout.Arrange, with no game or world running, and checks the
 * rectangles that come back. Results are read by index, so placed[i] answers the i-th row passed
 * in, including a row that holds no items. Expected positions are built from the layout's own
 * Margin, Gap and LineGap, so they follow when those constants change. The cases go from single
 * corners to stacked lines, then to rows competing for width and to a reserved strip on the right.
 */
using System.Numerics;

namespace Kivo.Game.Tests.levels;

/// <summary>The HUD's row layout on its own: corners, lines, and rows that meet in a narrow window moving a line away.</summary>
public sealed class HudRowLayoutTests
{
    private static readonly Vector2 Button = new(190f, 64f);
    private static readonly Vector2 Small = new(120f, 64f);

    /// <summary>
    /// Calling this with no sizes gives a row with an empty item list, which the last test relies
    /// on.
    /// </summary>
    private static HudRowShape Row(HudEdge edge, HudAlign align, int line, params Vector2[] sizes) => new(edge, align, line, sizes);

    [Fact]
    public void ItemsRunFromTheirCornerInwardsAgainstTheirEdge()
    {
        var canvas = new Vector2(1280f, 720f);
        var placed = HudRowLayout.Arrange(
        [
            Row(HudEdge.Top, HudAlign.Left, 0, Button, Small),
            Row(HudEdge.Bottom, HudAlign.Right, 0, Button, Small),
            Row(HudEdge.Top, HudAlign.Centre, 0, new Vector2(200f, 44f)),
        ], canvas);

        var (m, g) = (HudRowLayout.Margin, HudRowLayout.Gap);
        Assert.Equal(m, placed[0].Items[0].X);
        Assert.Equal(m, placed[0].Items[0].Y);
        Assert.Equal(m + Button.X + g, placed[0].Items[1].X);
        // From the right corner the first item is the rightmost, standing on the bottom margin.
        Assert.Equal(canvas.X - m, placed[1].Items[0].Right);
        Assert.Equal(canvas.Y - m, placed[1].Items[0].Bottom);
        Assert.Equal(placed[1].Items[0].X - g, placed[1].Items[1].Right);
        Assert.Equal(canvas.X / 2f, placed[2].Items[0].Center.X);
        Assert.All(placed, p => Assert.Equal(0, p.Line));
    }

    [Fact]
    public void LinesOfACornerStackAwayFromItsEdgeEachAsHighAsItsTallestRow()
    {
        var placed = HudRowLayout.Arrange(
        [
            Row(HudEdge.Top, HudAlign.Right, 0, new Vector2(60f, 60f)),
            Row(HudEdge.Top, HudAlign.Right, 1, new Vector2(220f, 38f)),
            Row(HudEdge.Top, HudAlign.Right, 2, new Vector2(220f, 26f)),
            // Another corner's lines do not push these.
            Row(HudEdge.Top, HudAlign.Left, 0, new Vector2(190f, 100f)),
        ], new Vector2(1280f, 720f));

        var (m, lg) = (HudRowLayout.Margin, HudRowLayout.LineGap);
        Assert.Equal(m + 60f + lg, placed[1].Items[0].Y);
        Assert.Equal(m + 60f + lg + 38f + lg, placed[2].Items[0].Y);
    }

    [Theory]
    [InlineData(1280f, 0)] // room for both bottom corners side by side
    [InlineData(858f, 1)]  // a tall window: the skills go up a line
    public void ARowThatWouldCoverAnEarlierOneMovesALineAway(float width, int skillsLine)
    {
        HudRowShape[] rows =
        [
            Row(HudEdge.Bottom, HudAlign.Left, 0, Button, new Vector2(270f, 64f)),
            Row(HudEdge.Bottom, HudAlign.Right, 0, Button, Small, Small),
            Row(HudEdge.Bottom, HudAlign.Left, 1, new Vector2(410f, 30f)),
        ];
        // The first two rows hold items 460 and 430 wide. Their 890 already exceeds 858 before
        // gaps and margins, so the second row has to give way, while 1280 leaves room for both.
        var placed = HudRowLayout.Arrange(rows, new Vector2(width, 1073f));

        Assert.Equal(0, placed[0].Line);
        Assert.Equal(skillsLine, placed[1].Line);
        for (var i = 0; i < placed.Length; i++)
            for (var j = i + 1; j < placed.Length; j++)
                Assert.False(HudRowLayout.Overlap(placed[i].Bounds, placed[j].Bounds, 0f), $"rows {i} and {j} overlap: {placed[i].Bounds} / {placed[j].Bounds}");
        // The band is measured from the bottom of the canvas up to the top of the highest row, so
        // it grows when the skills row moves up.
        var band = HudRowLayout.BandHeight(HudEdge.Bottom, rows, placed, new Vector2(width, 1073f), 0f, width);
        Assert.Equal(1073f - placed.Min(p => p.Bounds.Y), band);
    }

    [Fact]
    public void RowsClearingTheDeveloperColumnKeepItsRoomFreeAndRowsWithoutItemsTakeNone()
    {
        var placed = HudRowLayout.Arrange(
        [
            new HudRowShape(HudEdge.Top, HudAlign.Right, 0, [new Vector2(60f, 60f)], ClearsDeveloperColumn: true),
            Row(HudEdge.Bottom, HudAlign.Right, 0, Button),
            Row(HudEdge.Top, HudAlign.Right, 1),
        ], new Vector2(1280f, 720f), rightInset: 180f);

        // The inset comes on top of the margin: the right edge is 1100 less the margin here, but
        // 1280 less the margin for the row that did not ask to clear the column.
        Assert.Equal(1280f - HudRowLayout.Margin - 180f, placed[0].Items[0].Right);
        Assert.Equal(1280f - HudRowLayout.Margin, placed[1].Items[0].Right);
        Assert.Empty(placed[2].Items);
    }
}
