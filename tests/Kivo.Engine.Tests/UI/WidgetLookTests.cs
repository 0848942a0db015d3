/*
 * Pins how widgets turn their settings into painter calls, pixel sizes and animated scales. The
 * drawing tests put one widget on a UiFixture canvas, draw it into a RecordingPainter and read the
 * recorded calls back; the animation tests feed pointer input to the host, step it and read the
 * button's VisualScale. The canvas is laid out against 1280 by 720 units, so a 2560 by 1440
 * fixture doubles each length. Canvas.UiScale is static and a new host resets it to 1, so a test
 * has to set it after building its fixture.
 */
using System.Numerics;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

namespace Kivo.Engine.Tests.UI;

/// <summary>How widgets are dressed: atlas cells and nine-slices with their shadow, text faces and outlines, shrinking to fit, and the looks of a control's states.</summary>
public sealed class WidgetLookTests
{
    /// <summary>
    /// Only the size and identity of this texture matter here, because the painter records calls
    /// and the assertions compare regions, not pixels. The array holds four bytes for each of the
    /// 256 by 128 pixels.
    /// </summary>
    private static readonly Texture Atlas = new("atlas", 256, 128, new byte[256 * 128 * 4]);

    /// <summary>
    /// Each row breaks one bound of the 256 by 128 atlas: a negative x, a right edge at 200 + 64 =
    /// 264, a bottom edge at 100 + 64 = 164, an empty width, two borders of 33 in a 64 wide cell
    /// (66), and a negative border.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 64f, 64f, 0f)]
    [InlineData(200f, 0f, 64f, 64f, 0f)]
    [InlineData(0f, 100f, 64f, 64f, 0f)]
    [InlineData(0f, 0f, 0f, 64f, 0f)]
    [InlineData(0f, 0f, 64f, 64f, 33f)]
    [InlineData(0f, 0f, 64f, 64f, -1f)]
    public void ASpriteMustLieInsideItsTextureWithABorderThatFits(float x, float y, float w, float h, float border)
    {
        var e = Assert.Throws<ArgumentException>(() => new SpriteRegion("cell", Atlas, new RectF(x, y, w, h), border));
        // The message has to carry the region's name, so a bad cell can be found among many that
        // share one atlas.
        Assert.Contains("cell", e.Message);
    }

    [Fact]
    public void ARoundedPanelDrawsItsShadowFirstThenItsNineSliceWithBordersInCanvasUnits()
    {
        using var ui = new UiFixture(2560, 1440);
        var panel = new SpriteRegion("panel", Atlas, new RectF(0, 0, 128, 128), 48f);
        var shadow = new SpriteRegion("shadow", Atlas, new RectF(128, 0, 128, 128), 56f);
        var image = ui.ImageAt("Panel", ui.Canvas, Vector2.Zero, new Vector2(200, 100));
        image.Region = panel;
        // The drawn border comes from SliceSize, not from the region's own 48 texel border, which
        // only says where the texture is cut.
        image.SliceSize = 16f;
        image.Shadow = shadow;
        image.ShadowSpread = 10f;
        image.ShadowOffset = new Vector2(0f, -5f);
        image.Color = new Color(1f, 0.5f, 0f, 0.5f);
        var painter = new RecordingPainter(2560, 1440);
        ui.Canvas.Draw(painter);

        Assert.Equal([PaintKind.NineSlice, PaintKind.NineSlice], painter.Calls.Select(c => c.Kind));
        var (under, face) = (painter.Calls[0], painter.Calls[1]);
        // The canvas draws at twice the reference size: 16 units of border are 32 pixels.
        Assert.Equal((panel, 32f, new RectF(1080, 620, 400, 200)), (face.Sprite, face.Amount, face.Rect));
        // The shadow must be the first call, since later calls paint over earlier ones and the
        // face has to cover it.
        Assert.Same(shadow, under.Sprite);
        // The spread adds 10 units on each side, so 200 by 100 becomes 220 by 120 units, or 440 by
        // 240 pixels. Centred on (1280, 720) that starts at (1060, 600), and the offset of -5
        // units, with y up on the canvas, moves it 10 pixels down to 610.
        Assert.Equal(new RectF(1060, 610, 440, 240), under.Rect);
        // The test sets no shadow colour, so 0.35 is the widget's default shadow opacity; the
        // image's own alpha of 0.5 multiplies it, and a fading panel takes its shadow along.
        Assert.Equal(0.35f * 0.5f, under.Color.A, 4);
    }

    [Theory]
    [InlineData(0f, PaintKind.Sprite)]
    [InlineData(20f, PaintKind.NineSlice)]
    public void ACellWithoutABorderIsStretchedWholeAndAFilledCellDrawsItsPart(float border, PaintKind whole)
    {
        using var ui = new UiFixture();
        var image = ui.ImageAt("Cell", ui.Canvas, Vector2.Zero, new Vector2(50, 50));
        image.Region = new SpriteRegion("cell", Atlas, new RectF(0, 0, 64, 64), border);
        var painter = new RecordingPainter();
        ui.Canvas.Draw(painter);
        Assert.Equal(whole, Assert.Single(painter.Calls).Kind);

        // Filled wins over the border: both rows, with border 0 and 20, must now give one
        // FilledSprite call instead of a stretched or sliced one.
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0.4f;
        painter.Clear();
        ui.Canvas.Draw(painter);
        var call = Assert.Single(painter.Calls);
        Assert.Equal((PaintKind.FilledSprite, 0.4f, FillMethod.Radial360), (call.Kind, call.Amount, call.Method));
    }

    [Fact]
    public void TextCarriesItsFaceOutlineAndShadowInPixelsWithYDown()
    {
        // At scale 2 the outline of 2 units becomes 4 pixels, and the shadow offset of -3 units
        // with y up becomes +6 pixels with y down.
        using var ui = new UiFixture(2560, 1440);
        var text = ui.Widget("Label", ui.Canvas, Vector2.Zero, new Vector2(300, 40)).AddComponent<Text>();
        text.Content = "Level 3";
        text.Face = TextFace.Display;
        text.OutlineColor = Color.Black;
        text.OutlineWidth = 2f;
        text.ShadowColor = new Color(0f, 0f, 0f, 0.5f);
        text.ShadowOffset = new Vector2(0f, -3f);
        text.Alpha = 0.5f;
        var painter = new RecordingPainter(2560, 1440);
        ui.Canvas.Draw(painter);
        var look = Assert.Single(painter.Calls).Look;
        Assert.Equal(TextFace.Display, look.Face);
        Assert.Equal(4f, look.OutlineWidth);
        Assert.Equal(new Vector2(0f, 6f), look.ShadowOffset);
        // A fading text fades its outline and shadow with it.
        Assert.Equal((0.5f, 0.25f), (look.OutlineColor.A, look.ShadowColor.A));
    }

    /// <summary>
    /// The expected sizes rest on a 24 unit font whose characters are 12 wide, in a box of 100.
    /// "short" needs 60 and keeps its size; the 31 character line needs 372, a factor of about
    /// 0.27, so it stops at the floor of 0.7; the 21 character line needs 252 and shrinks by 100 /
    /// 252, above its floor of 0.3. A least scale of 1 turns shrinking off, even if the line
    /// overflows.
    /// </summary>
    [Theory]
    [InlineData("short", 1f, 24f)]
    [InlineData("a line far too long for its box", 1f, 24f)]
    [InlineData("a line far too long for its box", 0.7f, 24f * 0.7f)]
    [InlineData("a line a bit too long", 0.3f, 24f * 100f / (21 * 12f))]
    public void AnUnwrappedLineShrinksToItsBoxDownToItsLeastScale(string content, float least, float expected)
    {
        using var ui = new UiFixture();
        var text = ui.Widget("Label", ui.Canvas, Vector2.Zero, new Vector2(100, 40)).AddComponent<Text>();
        text.Content = content;
        text.Wrap = false;
        text.MinFitScale = least;
        Assert.Equal(expected, text.FittedFontSize(100f), 3);
    }

    [Fact]
    public void ADisabledControlDimsItsWholeSubtreeAndItsStateLooksCanBeShownWithoutThePointer()
    {
        using var ui = new UiFixture();
        var button = ui.ButtonAt("Button", ui.Canvas, Vector2.Zero, new Vector2(100, 40));
        var caption = ui.Widget("Caption", button, Vector2.Zero, new Vector2(100, 40)).AddComponent<Text>();
        caption.Content = "Buy";
        button.DisabledAlpha = 0.5f;
        // EffectiveAlpha is read only after a layout pass, which is why Layout runs again once
        // Interactable changes. The caption has no alpha of its own set and takes the 0.5 from its
        // parent button.
        ui.Canvas.Layout();
        Assert.Equal(1f, caption.RectTransform.EffectiveAlpha);
        button.Interactable = false;
        ui.Canvas.Layout();
        Assert.Equal((0.5f, 0.5f), (button.RectTransform.EffectiveAlpha, caption.RectTransform.EffectiveAlpha));

        button.Interactable = true;
        // ShownState overrides the state worked out from input, and null hands control back; no
        // pointer is over the button, so that state is Normal.
        button.ShownState = SelectionState.Pressed;
        Assert.Equal(SelectionState.Pressed, button.State());
        button.ShownState = null;
        Assert.Equal(SelectionState.Normal, button.State());
    }

    [Fact]
    public void HoverGrowsAPressDipsAndARestSettlesExactlyThenCostsNothing()
    {
        using var ui = new UiFixture();
        var button = ui.ButtonAt("Button", ui.Canvas, Vector2.Zero, new Vector2(100, 40));
        button.HoverScale = 1.1f;
        button.PressedScale = 0.9f;
        var centre = new Vector2(640, 360);
        ui.Host.Input.PointerMove(centre);
        ui.Host.Step(30);
        Assert.Equal(1.1f, button.VisualScale, 2);
        // The scale goes into the layout: the button is drawn bigger.
        Assert.Equal(110f, button.RectTransform.GetScreenRect().Width, 0);
        ui.Host.Input.PointerDown(centre);
        ui.Host.Step(30);
        Assert.Equal(0.9f, button.VisualScale, 2);
        // The pointer is released and also moved to a corner outside the button, so the scale to
        // return to is 1 and not the hover scale of 1.1.
        ui.Host.Input.PointerUp();
        ui.Host.Input.PointerMove(new Vector2(5, 5));
        var peak = 0f;
        for (var i = 0; i < 60; i++)
        {
            ui.Host.Step();
            peak = MathF.Max(peak, button.VisualScale);
        }
        Assert.True(peak > 1f, $"a release springs back past rest once (peak {peak})");
        // The comparison has no tolerance: the spring must snap to rest within 60 frames, because
        // a value that only creeps towards 1 would fail here.
        Assert.Equal(1f, button.VisualScale);
    }

    /// <summary>
    /// Frame times run from a fast 240 frames a second down to 3, where a spring integrated in one
    /// large step could overshoot further on each frame and blow up.
    /// </summary>
    [Theory]
    [InlineData(1f / 240f)]
    [InlineData(1f / 20f)]
    [InlineData(1f / 3f)]
    public void TheStateSpringStaysCalmOnSlowFramesToo(float frameTime)
    {
        using var ui = new UiFixture();
        ui.Host.FrameTime = frameTime;
        var button = ui.ButtonAt("Button", ui.Canvas, Vector2.Zero, new Vector2(100, 40));
        button.PressedScale = 0.9f;
        var centre = new Vector2(640, 360);
        var (low, high) = (float.MaxValue, 0f);
        // Four rounds of five frames: the button is held for two frames and free for three, so the
        // spring's target changes before it can settle on short frames. The scale may pass the
        // pressed 0.9 by at most 0.05 and rest by at most 0.1.
        for (var i = 0; i < 20; i++)
        {
            if (i % 5 == 0) ui.Host.Input.PointerDown(centre);
            if (i % 5 == 2) ui.Host.Input.PointerUp();
            ui.Host.Step();
            (low, high) = (MathF.Min(low, button.VisualScale), MathF.Max(high, button.VisualScale));
        }
        Assert.InRange(low, 0.85f, 1f);
        Assert.InRange(high, 0.9f, 1.1f);
    }

    [Fact]
    public void APulseSwellsAndShrinksTheControlUntilItIsTurnedOff()
    {
        using var ui = new UiFixture();
        var button = ui.ButtonAt("Button", ui.Canvas, Vector2.Zero, new Vector2(100, 40));
        button.Pulse = 0.1f;
        var (low, high) = (float.MaxValue, 0f);
        // Sixty frames have to cover both ends of the swing, since low must come near 1 and high
        // near 1.1. The pulse therefore only grows the control from its rest size and does not
        // shrink it below.
        for (var i = 0; i < 60; i++)
        {
            ui.Host.Step();
            (low, high) = (MathF.Min(low, button.VisualScale), MathF.Max(high, button.VisualScale));
        }
        Assert.InRange(high, 1.08f, 1.12f);
        Assert.InRange(low, 0.98f, 1.02f);
        button.Pulse = 0f;
        ui.Host.Step(60);
        Assert.Equal(1f, button.VisualScale);
    }

    /// <summary>
    /// Without a minimum the factor is the window's own scale (1 at 1280 by 720, 1.5 at 1920 by
    /// 1080) times UiScale. A minimum caps it at the tighter of width and height: 1280 / 1100 =
    /// 1.164 and 720 / 620 = 1.161, so the height decides. The cap never pushes it below the
    /// window's own scale, so a 1400 by 800 minimum gives 1 and not 0.9, while a UiScale under 1 is
    /// still obeyed.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f, 1f)]
    [InlineData(1280, 720, 1.5f, 0f, 0f, 1.5f)]
    [InlineData(1280, 720, 1.5f, 1100f, 620f, 720f / 620f)]
    [InlineData(1920, 1080, 1.5f, 1100f, 620f, 1080f / 620f)]
    [InlineData(1920, 1080, 1.25f, 1000f, 560f, 1.875f)]
    [InlineData(1280, 720, 1.5f, 1400f, 800f, 1f)]
    [InlineData(1280, 720, 0.5f, 1400f, 800f, 0.5f)]
    public void TheInterfaceSizeGrowsACanvasOnlyAsFarAsItsMinimumSizeStillFits(int w, int h, float uiScale, float minW, float minH, float expected)
    {
        using var ui = new UiFixture(w, h);
        ui.Canvas.MinimumSize = new Vector2(minW, minH);
        Canvas.UiScale = uiScale;
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 3);
    }

    [Fact]
    public void ANewHostPutsTheInterfaceSizeBack()
    {
        Canvas.UiScale = 1.5f;
        using var ui = new UiFixture();
        Assert.Equal(1f, Canvas.UiScale);
        // NaN falls back to 1 and values above the range are cut to 2, so neither can reach the
        // layout arithmetic.
        Canvas.UiScale = float.NaN;
        Assert.Equal(1f, Canvas.UiScale);
        Canvas.UiScale = 9f;
        Assert.Equal(2f, Canvas.UiScale);
    }
}
