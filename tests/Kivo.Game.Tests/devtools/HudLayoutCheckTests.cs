/*
 * Runs the HUD layout check against a small canvas with one known arrangement at a time and reads
 * the list of problems it returns, where an empty list means a clean layout. Widgets are placed by
 * an anchor (a fraction of the parent) and an offset from it, so the expected overlaps follow from
 * the offsets and sizes. The last test needs no canvas: it compares the contrast figures of two
 * text styles with the required minimum.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

namespace Kivo.Game.Tests.devtools;

/// <summary>The layout checks of the "hud-gallery" scene on a small canvas made here: each kind of fault is found, named, and a clean layout passes.</summary>
public sealed class HudLayoutCheckTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it, which the tests do with a using
    /// declaration. The window size is set before the canvas is made.
    /// </summary>
    private static (HeadlessHost Host, Transform Canvas) Fixture()
    {
        var host = new HeadlessHost();
        host.World.Input.ScreenSize = new Vector2(1280, 720);
        var canvas = new SceneObject(host.World, "Canvas").AddComponent<Canvas>();
        return (host, canvas.Transform);
    }

    private static Button ButtonAt(World world, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        HudWidgets.Box(world, name, parent, anchor, position, size).SceneObject.AddComponent<Image>().SceneObject.AddComponent<Button>();

    [Fact]
    public void ACleanLayoutPassesAtEveryShapeAndSize()
    {
        var (host, canvas) = Fixture();
        using var _ = host;
        ButtonAt(host.World, canvas, "Left", new Vector2(0f, 0f), new Vector2(110f, 50f), new Vector2(190f, 64f));
        ButtonAt(host.World, canvas, "Right", new Vector2(1f, 0f), new Vector2(-110f, 50f), new Vector2(190f, 64f));
        foreach (var shape in HudGalleryScene.Shapes)
            foreach (var size in HudGalleryScene.Sizes)
                Assert.Empty(HudLayoutCheck.Problems(host.World, shape, size));
        // The check tries other window sizes and scales on the live world, so it must put both
        // back. UiScale is static, and a value left over would leak into later tests.
        Assert.Equal(new Vector2(1280, 720), host.World.Input.ScreenSize);
        Assert.Equal(1f, Canvas.UiScale);
    }

    [Theory]
    [InlineData("covers", "Canvas/A")]
    [InlineData("leaves the window", "Canvas/Off")]
    [InlineData("needs", "'a caption far too long for this button'")]
    public void EachKindOfFaultIsFoundAndNamed(string fault, string named)
    {
        var (host, canvas) = Fixture();
        using var _ = host;
        var world = host.World;
        var centre = new Vector2(0.5f, 0.5f);
        switch (fault)
        {
            case "covers":
                ButtonAt(world, canvas, "A", centre, Vector2.Zero, new Vector2(200f, 60f));
                // B lies 100 to the right of A and both are 200 wide, so they share half their
                // width.
                ButtonAt(world, canvas, "B", centre, new Vector2(100f, 0f), new Vector2(200f, 60f));
                break;
            case "leaves the window":
                // Pinned to a corner of the canvas with no inset, so the panel reaches past the
                // window's edge.
                HudWidgets.Panel(world, "Off", canvas, new Vector2(1f, 1f), Vector2.Zero, new Vector2(100f, 100f), UiStyle.Night);
                break;
            default:
                var label = HudWidgets.Label(world, "Caption", canvas, "a caption far too long for this button", 24f, centre, Vector2.Zero, new Vector2(120f, 30f), UiStyle.Ink);
                // Without wrapping the caption stays on one line, which is far wider than the 120
                // it is given.
                label.Wrap = false;
                break;
        }
        var problems = HudLayoutCheck.Problems(world, new Vector2(1280, 720), 1f);
        // One problem has to meet all three conditions, so two unrelated reports cannot pass
        // together. The prefix comes from the shape and the scale 1 passed above.
        Assert.Contains(problems, p => p.Contains(fault) && p.Contains(named) && p.StartsWith("1280x720 at 100 %"));
    }

    [Fact]
    public void ADimAsBigAsTheWindowIsNoOverlapButAButtonUnderADialogOfItsLayerIs()
    {
        var (host, canvas) = Fixture();
        using var _ = host;
        var (popup, blocker) = HudWidgets.ModalLayer(host.World, canvas);
        popup.SetActive(true);
        var centre = new Vector2(0.5f, 0.5f);
        ButtonAt(host.World, popup.Transform, "Yes", centre, Vector2.Zero, new Vector2(200f, 60f));
        // The dim spans the whole window and so shares its area with the button, yet must not be
        // reported.
        Assert.Empty(HudLayoutCheck.Problems(host.World, new Vector2(1280, 720), 1f));
        // Placed on the canvas outside the popup and 50 to the side of "Yes": 150 of the 200 width
        // is shared.
        ButtonAt(host.World, canvas, "Under", centre, new Vector2(50f, 0f), new Vector2(200f, 60f));
        Assert.Contains(HudLayoutCheck.Problems(host.World, new Vector2(1280, 720), 1f), p => p.Contains("Under") && p.Contains("Yes"));
    }

    [Fact]
    public void AStyleThatDoesNotReadIsReportedBelowTheNeededContrast()
    {
        var pale = new TextContrast.Style("white on cream", UiStyle.White, UiStyle.Cream, null, 0f);
        Assert.True(TextContrast.Over(pale, Palette.SkyTop) < TextContrast.Needed);
        // The same glyphs with an outline wide enough to read against are fine over anything.
        var ringed = pale with { Plate = null, Outline = UiStyle.Ink, OutlineWidth = UiStyle.OutlineWidth };
        Assert.True(TextContrast.Over(ringed, Color.White) >= TextContrast.Needed);
        // White on white has a contrast ratio of about 1, so the pass on the line above is owed to
        // the outline alone.
        Assert.True(TextContrast.Bare(ringed, Color.White) < 1.1f);
    }
}
