/*
 * Checks what images, texts, masks, alpha groups and canvases draw, and how stored button
 * listeners are called. A drawing test builds widgets on a UI fixture, lets the canvas draw into a
 * recording painter and reads the recorded calls in order, so nothing is really rendered. A call's
 * amount is the fill fraction for a filled image and the font size for text. Calls pile up in the
 * painter until it is cleared, which matters when a test draws twice.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

namespace Kivo.Engine.Tests.UI;

public sealed class WidgetDrawTests
{
    /// <summary>
    /// The amount is limited to 0 to 1. A full image is drawn as a plain one, so 1.5 is stored as 1
    /// and gives PaintKind.Image; an empty one makes no call, written here as a null kind.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, PaintKind.FilledImage, 0.25f)]
    [InlineData(FillMethod.Vertical, 0.5f, PaintKind.FilledImage, 0.5f)]
    [InlineData(FillMethod.Radial360, 0.75f, PaintKind.FilledImage, 0.75f)]
    [InlineData(FillMethod.Radial360, 1.5f, PaintKind.Image, 1f)]
    [InlineData(FillMethod.Horizontal, 1f, PaintKind.Image, 1f)]
    [InlineData(FillMethod.Horizontal, -0.2f, null, 0f)]
    [InlineData(FillMethod.Horizontal, 0f, null, 0f)]
    public void AFilledImageDrawsOnlyItsFillAmount(FillMethod method, float amount, PaintKind? expectedKind, float expectedAmount)
    {
        using var ui = new UiFixture();
        var image = ui.ImageAt("fill", ui.Canvas, Vector2.Zero, new(100, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillAmount = amount;
        Assert.Equal(expectedAmount, image.FillAmount);
        var painter = new RecordingPainter();
        ui.Canvas.Draw(painter);
        if (expectedKind is null)
        {
            Assert.Empty(painter.Calls);
            return;
        }
        var call = Assert.Single(painter.Calls);
        Assert.Equal(expectedKind, call.Kind);
        if (expectedKind == PaintKind.FilledImage)
        {
            Assert.Equal(expectedAmount, call.Amount);
            Assert.Equal(method, call.Method);
        }
    }

    /// <summary>
    /// Screen y grows downwards, so a quarter of a vertical fill keeps the bottom: the height is
    /// 100 × 0.25 = 25 and y is 20 + 75 = 95. A radial fill keeps the full rectangle whatever its
    /// amount.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 10, 20, 25, 100)]
    [InlineData(FillMethod.Vertical, 0.25f, 10, 95, 100, 25)]
    [InlineData(FillMethod.Radial360, 0.25f, 10, 20, 100, 100)]
    public void FilledRectanglesGrowFromTheLeftAndFromTheBottom(FillMethod method, float amount, float x, float y, float w, float h) =>
        Assert.Equal(new RectF(x, y, w, h), Image.FilledRect(new RectF(10, 20, 100, 100), method, amount));

    /// <summary>
    /// Alphas multiply down the tree, and a group on the graphic's own object counts too: the image
    /// gets 0.8 × 0.5 × 0.5 = 0.2 and the white label 1 × 0.5 × 0.5 = 0.25.
    /// </summary>
    [Fact]
    public void AlphaGroupsMultiplyIntoEveryGraphicBelowAndZeroHidesThem()
    {
        using var ui = new UiFixture();
        var popup = ui.Widget("popup", ui.Canvas, Vector2.Zero, new(400, 300));
        var group = popup.AddComponent<AlphaGroup>();
        group.Alpha = 0.5f;
        var inner = ui.Widget("inner", popup.GetComponent<RectTransform>()!, Vector2.Zero, new(100, 100));
        var innerGroup = inner.AddComponent<AlphaGroup>();
        innerGroup.Alpha = 0.5f;
        var image = inner.AddComponent<Image>();
        image.Color = new Color(1, 0, 0, 0.8f);
        var label = ui.Widget("label", inner.GetComponent<RectTransform>()!, Vector2.Zero, new(100, 30)).AddComponent<Text>();
        label.Content = "Hello";
        label.Color = Color.White;

        var painter = new RecordingPainter();
        ui.Canvas.Draw(painter);
        Assert.Equal(2, painter.Calls.Count);
        Assert.Equal(0.2f, painter.Calls[0].Color.A, 4);
        Assert.Equal(PaintKind.Text, painter.Calls[1].Kind);
        Assert.Equal(0.25f, painter.Calls[1].Color.A, 4);
        Assert.Equal("Hello", painter.Calls[1].Text);

        // At 0 the graphics are left out, not painted invisibly, so no calls are recorded.
        group.Alpha = 0f;
        painter.Clear();
        ui.Canvas.Draw(painter);
        Assert.Empty(painter.Calls);
    }

    [Fact]
    public void TextScalesItsFontWithTheCanvasAndParentsDrawBeforeChildren()
    {
        // At this size the canvas scale is 2, so the font size of 30 reaches the painter as 60.
        using var ui = new UiFixture(2560, 1440);
        var back = ui.ImageAt("back", ui.Canvas, Vector2.Zero, new(200, 100));
        var label = ui.Widget("label", back, Vector2.Zero, new(200, 100)).AddComponent<Text>();
        label.Content = "Play";
        label.FontSize = 30;
        var painter = new RecordingPainter(2560, 1440);
        ui.Canvas.Draw(painter);
        Assert.Equal([PaintKind.Image, PaintKind.Text], painter.Calls.Select(c => c.Kind));
        Assert.Equal(60f, painter.Calls[1].Amount, 3);
    }

    [Fact]
    public void CanvasesJoinTheOverlaysWhileEnabledAndSortByOrder()
    {
        using var ui = new UiFixture();
        // Made in the wrong order on purpose: the list must be sorted by order, with the fixture's
        // own canvas between -5 and 5.
        var upper = ui.MakeCanvas("upper", 5);
        var lower = ui.MakeCanvas("lower", -5);
        var overlays = ui.World.GetSystem<RenderRegistry>().Overlays;
        Assert.Equal([lower, ui.Canvas, upper], overlays.Cast<Canvas>());
        upper.Enabled = false;
        Assert.DoesNotContain(upper, ui.World.GetSystem<RenderRegistry>().Overlays);
        // Changing the order of a canvas that is already listed sorts again, so lower moves from
        // first to last.
        lower.SortOrder = 50;
        Assert.Equal([ui.Canvas, lower], ui.World.GetSystem<RenderRegistry>().Overlays.Cast<Canvas>());
    }

    [Fact]
    public void AMaskClipsDrawingAndHitsToItsRectangle()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var viewport = ui.Widget("viewport", ui.Canvas, Vector2.Zero, new(200, 200));
        viewport.AddComponent<RectMask>();
        // The button spans screen y 110 to 310 and the viewport 260 to 460, so only the strip from
        // 260 to 310 can be seen and clicked.
        ui.ButtonAt("inside", viewport.GetComponent<RectTransform>()!, new(0, 150), new(100, 200), clicks);
        var painter = new RecordingPainter();
        ui.Canvas.Draw(painter);
        Assert.Equal([PaintKind.PushClip, PaintKind.Image, PaintKind.PopClip], painter.Calls.Select(c => c.Kind));
        // A clip left pushed would also cut off whatever is drawn afterwards.
        Assert.Equal(0, painter.ClipDepth);
        ui.Tap(new Vector2(640, 230)); // on the button but above the viewport
        Assert.Empty(clicks);
        ui.Tap(new Vector2(640, 300));
        Assert.Equal(["inside"], clicks);
    }

    [Fact]
    public void StoredListenersCallTheirMethodByNameWithTheirArgument()
    {
        using var ui = new UiFixture();
        // Must be in place before the tap, to catch the message about the missing method.
        using var log = new Kivo.Engine.Core.CapturingLogSink();
        {
            var target = new SceneObject(ui.World, "rating").AddComponent<RatingTarget>();
            var button = ui.ButtonAt("star4", ui.Canvas, Vector2.Zero, new(100, 100));
            // Calls run in the order they were added. Fixed passes the stored 4, while None calls
            // a method that takes no argument.
            button.OnClick.AddPersistentCall(target, nameof(RatingTarget.Rate), PersistentArgument.Fixed, 4);
            button.OnClick.AddPersistentCall(target, nameof(RatingTarget.Close), PersistentArgument.None);
            // No method has this name; the tap goes through and the name turns up in the log.
            button.OnClick.AddPersistentCall(target, "Missing", PersistentArgument.None);
            ui.Tap(new Vector2(640, 360));
            Assert.Equal(["rate 4", "close"], target.Calls);
            Assert.Contains(log.Entries, e => e.Message.Contains("Missing"));
        }
    }

    /// <summary>
    /// Records each call as text, so that both the order and the argument can be compared. The
    /// button reaches these methods by name, not through a delegate.
    /// </summary>
    private sealed class RatingTarget : Behaviour
    {
        public readonly List<string> Calls = new();

        public void Rate(int count) => Calls.Add($"rate {count}");

        public void Close() => Calls.Add("close");
    }
}
