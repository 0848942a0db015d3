/*
 * Checks how anchors, pivots, offsets, scale and the vertical group turn into pixel rectangles.
 * Tests build widgets through UiFixture, configure their RectTransform and compare the result
 * within a small tolerance. Layout coordinates grow upwards while screen rectangles grow downwards
 * from the top-left, so a positive y position lowers the screen y. GetScreenRect can be read
 * straight after a change; LastScreenRect is read after Canvas.Layout has run.
 */
using System.Numerics;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

namespace Kivo.Engine.Tests.UI;

public sealed class RectLayoutTests
{
    public enum Placement
    {
        Centered,
        TopRightCorner,
        StretchedWithMargin,
        BottomStrip,
    }

    /// <summary>
    /// Arguments to Set are the minimum anchor, maximum anchor, pivot, position and size. Where the
    /// anchors differ on an axis, the size is added to the span between them: -40 on a stretched
    /// axis leaves a margin of 20 on both sides.
    /// </summary>
    private static void Place(RectTransform rt, Placement placement)
    {
        switch (placement)
        {
            case Placement.Centered:
                rt.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
                break;
            case Placement.TopRightCorner:
                rt.Set(Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 50));
                break;
            case Placement.StretchedWithMargin:
                rt.Set(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40));
                break;
            case Placement.BottomStrip:
                rt.Set(Vector2.Zero, new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 80));
                break;
        }
    }

    [Theory]
    [InlineData(Placement.Centered, 1280, 720, 0.5f, 540, 310, 200, 100)]
    [InlineData(Placement.Centered, 2560, 1440, 0.5f, 1080, 620, 400, 200)]
    [InlineData(Placement.TopRightCorner, 1280, 720, 0.5f, 1170, 10, 100, 50)]
    [InlineData(Placement.TopRightCorner, 1920, 1080, 0.5f, 1755, 15, 150, 75)]
    [InlineData(Placement.TopRightCorner, 1280, 1024, 0f, 1170, 10, 100, 50)]
    [InlineData(Placement.StretchedWithMargin, 1280, 720, 0.5f, 20, 20, 1240, 680)]
    [InlineData(Placement.StretchedWithMargin, 640, 360, 0.5f, 10, 10, 620, 340)]
    [InlineData(Placement.BottomStrip, 1280, 720, 0.5f, 0, 640, 1280, 80)]
    [InlineData(Placement.BottomStrip, 1280, 1024, 0f, 0, 944, 1280, 80)]
    [InlineData(Placement.BottomStrip, 1280, 1024, 1f, 0, 910.2222f, 1280, 113.7778f)]
    public void AnchorsKeepTheRectangleWhereExpectedAtEveryScreenSize(Placement placement, int width, int height, float match, float x, float y, float w, float h)
    {
        // The canvas scales from 1280×720. At 1920×1080 the factor is 1.5, so the corner widget
        // starts at 1920 - 15 - 150 = 1755. At 1280×1024 the match value decides: 0 follows the
        // width (factor 1), 1 follows the height (1024 / 720 = 1.4222), which makes the strip 80 ×
        // 1.4222 = 113.78 high.
        using var ui = new UiFixture(width, height);
        ui.Canvas.MatchWidthOrHeight = match;
        var rt = ui.Widget("w", ui.Canvas, Vector2.Zero, Vector2.One).GetComponent<RectTransform>()!;
        Place(rt, placement);
        AssertRect(new RectF(x, y, w, h), rt.GetScreenRect());
        ui.Canvas.Layout();
        AssertRect(new RectF(x, y, w, h), rt.LastScreenRect);
    }

    [Fact]
    public void ResizingTheWindowMovesAnchoredWidgetsWithTheirAnchors()
    {
        using var ui = new UiFixture();
        var rt = ui.Widget("corner", ui.Canvas, Vector2.Zero, Vector2.One).GetComponent<RectTransform>()!;
        Place(rt, Placement.TopRightCorner);
        AssertRect(new RectF(1170, 10, 100, 50), rt.GetScreenRect());
        // No layout pass follows the resize, so GetScreenRect has to work from the current screen
        // size. Both ratios are 2, which doubles margins and sizes alike.
        ui.World.Input.ScreenSize = new Vector2(2560, 1440);
        AssertRect(new RectF(2340, 20, 200, 100), rt.GetScreenRect());
    }

    [Fact]
    public void NestedRectanglesLayOutInsideTheirParentIncludingItsScale()
    {
        using var ui = new UiFixture();
        var parent = ui.Widget("panel", ui.Canvas, Vector2.Zero, new(400, 300));
        var child = ui.Widget("child", parent.GetComponent<RectTransform>()!, Vector2.Zero, Vector2.One).GetComponent<RectTransform>()!;
        // Anchors and pivot are all at the parent's bottom-left, which is (440, 510) on screen.
        // Moving 10 right and 20 up puts the child's bottom at 490 and, with its height of 50, its
        // top at 440.
        child.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(50, 50));
        AssertRect(new RectF(450, 440, 50, 50), child.GetScreenRect());

        var scaled = ui.Widget("scaled", ui.Canvas, Vector2.Zero, new(100, 100));
        // The parent's scale applies to the child's offset as well as its size: 10 becomes 20, so
        // the centre is at x 660, and 50 becomes 100, giving a left edge of 610.
        scaled.Transform.LocalScale = new Vector3(2, 2, 1);
        var inner = ui.Widget("inner", scaled.GetComponent<RectTransform>()!, new(10, 0), new(50, 50)).GetComponent<RectTransform>()!;
        AssertRect(new RectF(610, 310, 100, 100), inner.GetScreenRect());
    }

    [Fact]
    public void CornersAndLocalPointsAgreeWithTheScreenRectangle()
    {
        using var ui = new UiFixture();
        var rt = ui.Widget("w", ui.Canvas, new(100, 50), new(200, 100)).GetComponent<RectTransform>()!;
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetWorldCorners(corners);
        // World corners have y growing upwards, starting at the bottom-left with the top-right at
        // index 2. The widget's centre is at world y 360 + 50 = 410, so the corners lie at 360 and
        // 460.
        Assert.Equal(new Vector2(640, 360), corners[0]);
        Assert.Equal(new Vector2(840, 460), corners[2]);
        // The same centre is at y 310 in screen space, since 720 - 410 = 310, and it maps to the
        // local origin because the pivot is in the middle.
        Assert.Equal(new Vector2(0, 0), rt.ScreenToLocal(new Vector2(740, 310)));
        Assert.Equal(new RectF(-100, -50, 200, 100), rt.Rect);
    }

    [Fact]
    public void OffsetsMoveOneEdgeAndKeepTheOther()
    {
        using var ui = new UiFixture();
        var rt = ui.Widget("w", ui.Canvas, Vector2.Zero, Vector2.One).GetComponent<RectTransform>()!;
        rt.Stretch();
        // OffsetMin moves the left and bottom edges, OffsetMax the right and top ones. The
        // rectangle becomes 1280 - 10 - 30 = 1240 wide and 720 - 20 - 40 = 660 high, with its top
        // at 40.
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        AssertRect(new RectF(10, 40, 1240, 660), rt.GetScreenRect());
    }

    [Fact]
    public void VerticalLayoutStacksActiveChildrenFromTheTop()
    {
        using var ui = new UiFixture();
        var panel = ui.Widget("list", ui.Canvas, Vector2.Zero, new(300, 400));
        var group = panel.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        group.PaddingTop = 5;
        var a = ui.Widget("a", panel.GetComponent<RectTransform>()!, Vector2.Zero, new(0, 50)).GetComponent<RectTransform>()!;
        var hidden = ui.Widget("hidden", panel.GetComponent<RectTransform>()!, Vector2.Zero, new(0, 50));
        // An inactive child must take neither height nor spacing; if counted, it would push "b"
        // down by another 60.
        hidden.SetActive(false);
        var b = ui.Widget("b", panel.GetComponent<RectTransform>()!, Vector2.Zero, new(0, 70)).GetComponent<RectTransform>()!;
        // The group positions its children during this pass. The panel's top is at 160, so "a"
        // starts at 160 + 5 = 165 and "b" at 165 + 50 + 10 = 225. Both have zero width of their
        // own and get the panel's 300.
        ui.Canvas.Layout();
        AssertRect(new RectF(490, 165, 300, 50), a.LastScreenRect);
        AssertRect(new RectF(490, 225, 300, 70), b.LastScreenRect);
    }

    /// <summary>
    /// Compares each component with a tolerance of 0.01, since scaled values such as 910.2222 are
    /// rounded in the test data.
    /// </summary>
    private static void AssertRect(RectF expected, RectF actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
