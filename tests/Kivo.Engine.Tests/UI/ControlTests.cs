/*
 * Exercises the slider, toggles, dropdown and scroll view with simulated taps, drags and wheel
 * turns. The Make helpers build a control from widgets and wire its parts by hand; a test then
 * sets properties or sends pointer input, and checks the value, the visible parts and the
 * notifications collected in a list. Pointer input is in screen pixels with y downwards and the
 * canvas centre at (640, 360). Widgets on the canvas are placed from that centre with y upwards,
 * so one at (0, 200) lies at screen y 160.
 */
using System.Numerics;
using Kivo.Engine.UI;

namespace Kivo.Engine.Tests.UI;

public sealed class ControlTests
{
    private static Slider MakeSlider(UiFixture ui, out RectTransform fill, out RectTransform handle)
    {
        // A 400×40 slider at the centre: the track runs from x = 440 to 840.
        var obj = ui.Widget("slider", ui.Canvas, Vector2.Zero, new(400, 40));
        obj.AddComponent<Image>();
        var slider = obj.AddComponent<Slider>();
        var area = ui.Widget("area", obj.GetComponent<RectTransform>()!, Vector2.Zero, Vector2.Zero).GetComponent<RectTransform>()!;
        // The area covers the whole slider, so the anchors of the fill and the handle, which are
        // fractions of the area, are also fractions of the track.
        area.Stretch();
        fill = ui.Widget("fill", area, Vector2.Zero, Vector2.Zero).GetComponent<RectTransform>()!;
        fill.SizeDelta = Vector2.Zero;
        // The fill is only for show and takes no pointer hits.
        fill.SceneObject.AddComponent<Image>().RaycastTarget = false;
        handle = ui.Widget("handle", area, Vector2.Zero, new(20, 0)).GetComponent<RectTransform>()!;
        handle.SceneObject.AddComponent<Image>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return slider;
    }

    /// <summary>
    /// Values outside the range stop at its nearer end: 12 becomes 10 and -9 becomes -5. With whole
    /// numbers 2.5 becomes 2, not 3, as rounding halves to the even number gives.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 10f, 3.3f, 3.3f)]
    [InlineData(true, 0f, 10f, 3.3f, 3f)]
    [InlineData(true, 0f, 10f, 3.7f, 4f)]
    [InlineData(true, 0f, 10f, 12f, 10f)]
    [InlineData(false, -5f, 5f, -9f, -5f)]
    [InlineData(true, 1f, 3f, 2.5f, 2f)]
    public void SliderValuesAreClampedAndRoundedToWholeNumbers(bool whole, float min, float max, float set, float expected)
    {
        using var ui = new UiFixture();
        var slider = MakeSlider(ui, out _, out _);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void SliderNotifiesOnRealChangesOnlyAndANewRangeThatClampsNotifies()
    {
        using var ui = new UiFixture();
        var slider = MakeSlider(ui, out _, out _);
        var seen = new List<float>();
        slider.MaxValue = 10;
        slider.OnValueChanged.AddListener(seen.Add);
        slider.Value = 8;
        slider.Value = 8;
        // Silent, but it does move the value: the 9 is what the new maximum of 5 then clamps, and
        // that change is notified.
        slider.SetValueWithoutNotify(9);
        slider.MaxValue = 5;
        Assert.Equal([8f, 5f], seen);
    }

    [Fact]
    public void RaisingTheRangeMinimumFirstMovesTheValueOnceToTheNewMinimum()
    {
        using var ui = new UiFixture();
        var slider = MakeSlider(ui, out _, out _);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        // The minimum rises before the maximum. The value must go straight to 10 here and stay
        // there when the maximum becomes 20, so the two range changes give one notification.
        slider.MinValue = 10;
        slider.MaxValue = 20;
        slider.Value = 15;
        Assert.Equal([10f, 15f], seen);
    }

    [Fact]
    public void ClickingAndDraggingAlongTheSliderSetsTheValueAndMovesFillAndHandle()
    {
        using var ui = new UiFixture();
        var slider = MakeSlider(ui, out var fill, out var handle);
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        // The track starts at 440 and is 400 wide: (540 - 440) / 400 = 0.25, which is 25 of 100.
        // The anchors of the fill and the handle move to the same fraction.
        ui.Tap(new Vector2(540, 360));
        Assert.Equal(25f, slider.Value);
        Assert.Equal(0.25f, fill.AnchorMax.X, 3);
        Assert.Equal(0.25f, handle.AnchorMin.X, 3);
        // 900 lies past the end of the track at 840, so the value stops at 100. Only the first and
        // last notifications are checked, since those between depend on how the drag is divided
        // into steps.
        ui.Drag(new Vector2(540, 360), new Vector2(900, 365));
        Assert.Equal(100f, slider.Value);
        Assert.Equal(25f, seen[0]);
        Assert.Equal(100f, seen[^1]);
    }

    [Fact]
    public void ATogglesClickFlipsItShowsItsGraphicAndNotifies()
    {
        using var ui = new UiFixture();
        var obj = ui.Widget("toggle", ui.Canvas, Vector2.Zero, new(40, 40));
        obj.AddComponent<Image>();
        var toggle = obj.AddComponent<Toggle>();
        var check = ui.Widget("check", obj.GetComponent<RectTransform>()!, Vector2.Zero, new(30, 30)).AddComponent<Image>();
        toggle.Graphic = check;
        // Switched off before the listener is added, so the list starts empty and the graphic
        // starts hidden.
        toggle.IsOn = false;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        Assert.False(check.Enabled);
        ui.Tap(new Vector2(640, 360));
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        // Switching off silently lets the second tap turn it on again, so the list holds two trues
        // with no false between them.
        toggle.SetIsOnWithoutNotify(false);
        ui.Tap(new Vector2(640, 360));
        Assert.Equal([true, true], seen);
    }

    /// <summary>
    /// Toggle a starts on, and clicking b turns it off. A second click on b leaves b on, unless
    /// switching off is allowed; then none stays on.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 1 }, "b")]
    [InlineData(false, new[] { 1, 1 }, "b")] // the only toggle on cannot switch itself off
    [InlineData(true, new[] { 1, 1 }, "")]
    [InlineData(false, new[] { 1, 2, 0 }, "a")]
    public void AToggleGroupKeepsAtMostOneOn(bool allowSwitchOff, int[] clicks, string expectedOn)
    {
        using var ui = new UiFixture();
        var groupObj = ui.Widget("group", ui.Canvas, Vector2.Zero, new(300, 40));
        var group = groupObj.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var names = new[] { "a", "b", "c" };
        var toggles = new List<Toggle>();
        for (var i = 0; i < 3; i++)
        {
            // The centres -100, 0 and 100 are screen x 540, 640 and 740, which the taps below work
            // out from the index.
            var obj = ui.Widget(names[i], groupObj.GetComponent<RectTransform>()!, new(-100 + 100 * i, 0), new(40, 40));
            obj.AddComponent<Image>();
            var t = obj.AddComponent<Toggle>();
            t.IsOn = i == 0;
            t.Group = group;
            toggles.Add(t);
        }
        foreach (var c in clicks) ui.Tap(new Vector2(540 + 100 * c, 360));
        Assert.Equal(expectedOn, string.Concat(toggles.Where(t => t.IsOn).Select(t => t.Name)));
    }

    private static Dropdown MakeDropdown(UiFixture ui, int count)
    {
        var obj = ui.Widget("dropdown", ui.Canvas, new(0, 200), new(300, 40));
        obj.AddComponent<Image>();
        var dropdown = obj.AddComponent<Dropdown>();
        var caption = ui.Widget("caption", obj.GetComponent<RectTransform>()!, Vector2.Zero, new(300, 40)).AddComponent<Text>();
        dropdown.CaptionText = caption;
        // Labels count from 1 but values are indexes from 0, so value 2 shows Level 3.
        dropdown.AddOptions(Enumerable.Range(1, count).Select(i => $"Level {i}"));
        return dropdown;
    }

    /// <summary>
    /// What counts is the value after clamping: 9 becomes 4 and notifies, while -3 becomes 0, the
    /// value it already has, and does not.
    /// </summary>
    [Theory]
    [InlineData(2, true, 2, "Level 3", 0)]
    [InlineData(2, false, 2, "Level 3", 1)]
    [InlineData(0, false, 0, "Level 1", 0)] // unchanged: no notification
    [InlineData(9, false, 4, "Level 5", 1)] // clamped to the last option
    [InlineData(-3, false, 0, "Level 1", 0)]
    public void DropdownValueCanBeSetWithOrWithoutNotifying(int set, bool silently, int expected, string caption, int notifications)
    {
        using var ui = new UiFixture();
        var dropdown = MakeDropdown(ui, 5);
        var seen = new List<int>();
        dropdown.OnValueChanged.AddListener(seen.Add);
        if (silently) dropdown.SetValueWithoutNotify(set);
        else dropdown.Value = set;
        Assert.Equal(expected, dropdown.Value);
        Assert.Equal(caption, dropdown.CaptionText!.Content);
        Assert.Equal(notifications, seen.Count);
    }

    [Fact]
    public void ClickingTheDropdownOpensAListAndPickingAnOptionClosesItAndNotifies()
    {
        using var ui = new UiFixture();
        var dropdown = MakeDropdown(ui, 10);
        var seen = new List<int>();
        dropdown.OnValueChanged.AddListener(seen.Add);
        // The dropdown sits 200 above the centre, so its middle is at y = 360 - 200 = 160.
        ui.Tap(new Vector2(640, 160));
        Assert.True(dropdown.IsExpanded);
        // The list opens below the caption (which ends at y = 180): rows of 36 from y = 184.
        ui.Tap(new Vector2(640, 184 + 36 * 2 + 18));
        // The tap at 184 + 72 + 18 = 274 hit the middle of the third row, which is index 2.
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], seen);
        Assert.Equal("Level 3", dropdown.CaptionText!.Content);

        ui.Tap(new Vector2(640, 160));
        Assert.True(dropdown.IsExpanded);
        ui.Tap(new Vector2(50, 700)); // outside: closes without a choice
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], seen);
    }

    private static ScrollView MakeScroll(UiFixture ui, int rows, out RectTransform content)
    {
        // A 300×200 viewport at the centre (screen y 260..460) with rows of 50.
        var obj = ui.Widget("scroll", ui.Canvas, Vector2.Zero, new(300, 200));
        obj.AddComponent<Image>();
        obj.AddComponent<RectMask>();
        var scroll = obj.AddComponent<ScrollView>();
        content = ui.Widget("content", obj.GetComponent<RectTransform>()!, Vector2.Zero, Vector2.Zero).GetComponent<RectTransform>()!;
        // Anchors and pivot lie on the viewport's top edge, so AnchoredPosition.Y is the distance
        // scrolled. It runs from 0 to the content height less 200: 12 rows are 600 high and can
        // scroll 400.
        content.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, rows * 50));
        scroll.Viewport = obj.GetComponent<RectTransform>();
        scroll.Content = content;
        // Without inertia the content does not glide on after a drag, so positions can be worked
        // out from the pointer's path.
        scroll.Inertia = false;
        return scroll;
    }

    /// <summary>
    /// 1 is the top and 0 the bottom: 1 - 200 / 400 = 0.5. The fraction is read from the content's
    /// position, then written back to check the other direction.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(400f, 0f)]
    [InlineData(200f, 0.5f)]
    public void NormalizedPositionFollowsTheContent(float contentY, float expected)
    {
        using var ui = new UiFixture();
        var scroll = MakeScroll(ui, 12, out var content);
        content.AnchoredPosition = new Vector2(0, contentY);
        Assert.Equal(expected, scroll.VerticalNormalizedPosition, 3);
        scroll.VerticalNormalizedPosition = expected;
        Assert.Equal(contentY, content.AnchoredPosition.Y, 2);
    }

    [Theory]
    [InlineData(ScrollMovement.Clamped, 100f, 100f)]
    [InlineData(ScrollMovement.Clamped, 1000f, 400f)]
    [InlineData(ScrollMovement.Clamped, -100f, 0f)]
    [InlineData(ScrollMovement.Elastic, 1000f, 400f)] // springs back once released
    [InlineData(ScrollMovement.Elastic, -150f, 0f)]
    public void DraggingScrollsWithinTheEdges(ScrollMovement movement, float dragUp, float expectedY)
    {
        using var ui = new UiFixture();
        var scroll = MakeScroll(ui, 12, out var content);
        scroll.MovementType = movement;
        // Dragging up means a smaller screen y and moves the content by the same distance. A drag
        // of 1000 ends far off the screen and still stops at the limit of 400.
        ui.Drag(new Vector2(640, 400), new Vector2(640, 400 - dragUp), steps: 10);
        // Gives elastic content time to return from beyond an edge.
        ui.Host.RunSeconds(2f);
        Assert.Equal(expectedY, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void TheWheelScrollsAndTheValueChangedEventReportsTheNewPosition()
    {
        using var ui = new UiFixture();
        var scroll = MakeScroll(ui, 12, out var content);
        var seen = new List<Vector2>();
        scroll.OnValueChanged.AddListener(seen.Add);
        // The pointer is put over the viewport a frame ahead, so the wheel turn has a target.
        ui.Host.Input.PointerMove(new Vector2(640, 360));
        ui.Host.Step();
        ui.Host.Input.Scroll(-2);
        ui.Host.Step();
        // Two wheel units move the content 80, or 40 each. The event reports 1 - 80 / 400 = 0.8,
        // and only once.
        Assert.Equal(80f, content.AnchoredPosition.Y, 2);
        Assert.Single(seen);
        Assert.Equal(0.8f, seen[0].Y, 3);
    }

    [Fact]
    public void InertiaKeepsTheContentGlidingAfterAFlick()
    {
        using var ui = new UiFixture();
        // 40 rows are 2000 high and leave 1800 to scroll, far more than the drag of 150, so there
        // is room to glide.
        var scroll = MakeScroll(ui, 40, out var content);
        scroll.Inertia = true;
        scroll.MovementType = ScrollMovement.Clamped;
        // Covering the distance in only three steps makes the pointer fast at release.
        ui.Drag(new Vector2(640, 450), new Vector2(640, 300), steps: 3);
        var released = content.AnchoredPosition.Y;
        ui.Host.RunSeconds(0.5f);
        Assert.True(content.AnchoredPosition.Y > released + 20f, $"released at {released}, now {content.AnchoredPosition.Y}");
        // The glide must come to a full stop, with a speed of exactly 0, not just fade.
        ui.Host.RunSeconds(5f);
        Assert.Equal(0f, scroll.Velocity.Y);
    }

    [Fact]
    public void DraggingAButtonInsideAScrollViewScrollsAndDoesNotClick()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var scroll = MakeScroll(ui, 12, out var content);
        var row = ui.ButtonAt("row", content, Vector2.Zero, Vector2.Zero, clicks);
        row.RectTransform.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 50)); // the top 50 of the content
        // The row covers screen y 260 to 310. The press begins on it and moves up 50, so the
        // scroll view takes over the drag and the release is no click.
        ui.Drag(new Vector2(640, 285), new Vector2(640, 235));
        Assert.Empty(clicks);
        Assert.True(content.AnchoredPosition.Y > 10f);
        ui.Tap(new Vector2(640, 285)); // the row has scrolled out of the viewport: clipped
        Assert.Empty(clicks);
        // Back at the top the row lies under the same point again, so this tap shows that the
        // button does work when it is visible.
        scroll.VerticalNormalizedPosition = 1f;
        ui.Tap(new Vector2(640, 285));
        Assert.Equal(["row"], clicks);
    }
}
