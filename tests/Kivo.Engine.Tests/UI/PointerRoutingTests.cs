/*
 * Exercises pointer routing from raw input to widget clicks, using a headless world per test.
 * Tests place buttons and images through UiFixture, feed presses, moves or touches into the input,
 * and step the host so the EventSystem handles one frame at a time. Results are read from a shared
 * click list, to which ButtonAt listeners add their widget's name, or from the EventSystem's
 * over-UI queries. Input must be set before the step that should see it, and a press and its
 * release need separate steps.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.UI;

namespace Kivo.Engine.Tests.UI;

public sealed class PointerRoutingTests
{
    /// <summary>
    /// The way the "top" widget differs from a plain button laid over "bottom"; the switch in the
    /// test turns each value into a change on the built widgets.
    /// </summary>
    public enum Setup
    {
        OverlappingSiblings,
        HigherSortOrderCanvasOnTop,
        TopImageNotARaycastTarget,
        TopGroupPassesRaycasts,
        TopGroupNotInteractable,
        TopButtonNotInteractable,
        LabelInsideTopButton,
    }

    // "bottom" sits at the centre of the screen, 200×200; "top" covers its right half.
    [Theory]
    [InlineData(Setup.OverlappingSiblings, 700f, "top")]
    [InlineData(Setup.OverlappingSiblings, 580f, "bottom")]
    [InlineData(Setup.HigherSortOrderCanvasOnTop, 700f, "top")]
    [InlineData(Setup.TopImageNotARaycastTarget, 700f, "bottom")]
    [InlineData(Setup.TopGroupPassesRaycasts, 700f, "bottom")]
    [InlineData(Setup.TopGroupNotInteractable, 700f, "")]
    [InlineData(Setup.TopButtonNotInteractable, 700f, "")]
    [InlineData(Setup.LabelInsideTopButton, 700f, "top")]
    public void AClickReachesOnlyTheTopMostWidgetUnderThePointer(Setup setup, float x, string expected)
    {
        // On the 1280-wide screen "bottom" spans x 540 to 740 and "top" spans 640 to 740. A tap at
        // x 700 therefore lies on both, while x 580 lies on "bottom" alone.
        using var ui = new UiFixture();
        var clicks = new List<string>();
        Component topParent = ui.Canvas;
        if (setup == Setup.HigherSortOrderCanvasOnTop)
        {
            topParent = ui.MakeCanvas("Upper", 10);
            ui.Canvas.SortOrder = 0;
        }
        // In the sort-order case the top canvas is made first, so only its sort order puts it on top.
        var top = setup == Setup.HigherSortOrderCanvasOnTop ? ui.ButtonAt("top", topParent, new(50, 0), new(100, 200), clicks) : null;
        // Among siblings on one canvas the later one lies on top, so "bottom" has to be created
        // before "top" here.
        ui.ButtonAt("bottom", ui.Canvas, Vector2.Zero, new(200, 200), clicks);
        // Creates "top" only if the sort-order case has not already made it, so there is one "top"
        // button in every case.
        top ??= ui.ButtonAt("top", topParent, new(50, 0), new(100, 200), clicks);
        switch (setup)
        {
            case Setup.TopImageNotARaycastTarget:
                top.GetComponent<Image>()!.RaycastTarget = false;
                break;
            // With BlocksRaycasts off the pointer goes through the group, and the click lands on
            // "bottom" below it.
            case Setup.TopGroupPassesRaycasts:
                top.SceneObject.AddComponent<AlphaGroup>().BlocksRaycasts = false;
                break;
            // A non-interactable group still catches the pointer: "top" does not click, and
            // "bottom" does not get the click either, so the expected list is empty.
            case Setup.TopGroupNotInteractable:
                top.SceneObject.AddComponent<AlphaGroup>().Interactable = false;
                break;
            case Setup.TopButtonNotInteractable:
                top.Interactable = false;
                break;
            // The label covers the whole button and lies above it, so this case shows that a hit
            // on a child without a click handler of its own is passed up to the button that holds
            // it.
            case Setup.LabelInsideTopButton:
                var label = ui.Widget("label", top, Vector2.Zero, new(100, 200)).AddComponent<Text>();
                label.Content = "Go";
                break;
        }

        ui.Tap(new Vector2(x, 360));

        // An empty expected name means no click at all. Comparing whole lists also catches a click
        // that reaches both widgets or is delivered twice.
        Assert.Equal(expected == "" ? [] : new[] { expected }, clicks);
    }

    [Fact]
    public void PressingOnOneButtonAndReleasingOnAnotherClicksNeither()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        ui.ButtonAt("a", ui.Canvas, new(-200, 0), new(100, 100), clicks);
        ui.ButtonAt("b", ui.Canvas, new(200, 0), new(100, 100), clicks);
        // Button "a" is centred at x 640 - 200 = 440 and "b" at 640 + 200 = 840. The step between
        // the move and the release lets the EventSystem see the pointer over "b" before it goes
        // up.
        ui.Host.Input.PointerDown(new Vector2(440, 360));
        ui.Host.Step();
        ui.Host.Input.PointerMove(new Vector2(840, 360));
        ui.Host.Step();
        ui.Host.Input.PointerUp();
        ui.Host.Step();
        Assert.Empty(clicks);
    }

    [Fact]
    public void AButtonClickedOnceRunsEachListenerOnceAndTintsWhilePressed()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var button = ui.ButtonAt("b", ui.Canvas, Vector2.Zero, new(100, 100), clicks);
        ui.Host.Input.PointerDown(new Vector2(640, 360));
        ui.Host.Step();
        // The pressed state is checked between the two steps because it holds only while the
        // pointer is down.
        Assert.True(button.IsPressed);
        Assert.Equal(SelectionState.Pressed, button.State());
        ui.Host.Input.PointerUp();
        ui.Host.Step();
        Assert.False(button.IsPressed);
        Assert.Equal(["b"], clicks);
        // The pointer was released but has not moved away, so hover must outlast the press.
        Assert.True(button.IsHovered);
    }

    [Fact]
    public void AButtonAddedBeforeItsImageStillTintsIt()
    {
        using var ui = new UiFixture();
        var obj = ui.Widget("b", ui.Canvas, Vector2.Zero, new(100, 100));
        // The button is added while the object has no Image, so it cannot find its target graphic
        // at this moment and has to pick it up later, by the time of the draw.
        var button = obj.AddComponent<Button>();
        var image = obj.AddComponent<Image>();
        button.Interactable = false;
        var painter = new RecordingPainter();
        ui.Canvas.Draw(painter);
        Assert.Same(image, button.TargetGraphic);
        // Single also requires that the button and its image together produce exactly one paint
        // call. The alpha is compared to three decimals.
        Assert.Equal(button.DisabledColor.A, painter.Calls.Single().Color.A, 3);
    }

    /// <summary>
    /// Points match the widgets built in the test: the button spans x 590 to 690, "decor" 950 to
    /// 1050 and "panel" 250 to 350, all around y 360.
    /// </summary>
    public static IEnumerable<object[]> OverUiCases() =>
    [
        [new Vector2(640, 360), true, "over a button"],
        [new Vector2(100, 100), false, "over empty screen"],
        [new Vector2(1000, 360), false, "over an image that is not a raycast target"],
        [new Vector2(300, 360), true, "over a plain image that is a raycast target"],
    ];

    [Theory]
    [MemberData(nameof(OverUiCases))]
    public void IsPointerOverUITellsWhetherATouchBelongsToTheUI(Vector2 point, bool expected, string because)
    {
        using var ui = new UiFixture();
        ui.ButtonAt("b", ui.Canvas, Vector2.Zero, new(100, 100));
        ui.ImageAt("decor", ui.Canvas, new(360, 0), new(100, 100)).RaycastTarget = false;
        ui.ImageAt("panel", ui.Canvas, new(-340, 0), new(100, 100));
        var seen = new List<bool>();
        // The probe asks from inside its own OnFrame, which shows that the answer is already right
        // in the frame where the touch begins, not just after the step has ended.
        var probe = new SceneObject(ui.World, "probe").AddComponent<OverUiProbe>();
        probe.Seen = seen;

        ui.Host.Input.PointerDown(point);
        ui.Host.Step();
        Assert.True(expected == ui.Events.IsPointerOverUI(0), because);
        // One step with one new touch must give exactly one recorded answer.
        Assert.Equal([expected], seen);
        Assert.False(ui.Events.IsPointerOverUI(3), "a finger that is not down is over nothing");
        ui.Host.Input.PointerUp();
        ui.Host.Step();
    }

    [Fact]
    public void EachFingerIsRoutedOnItsOwn()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        ui.ButtonAt("b", ui.Canvas, Vector2.Zero, new(100, 100), clicks);
        var fingers = new TwoFingers();
        // Replaces the world's input source, so from here on touches come from Frame and not from
        // the host's pointer calls.
        ui.World.InputSource = fingers;
        fingers.Frame((1, new Vector2(640, 360), Input.TouchPhase.Began), (2, new Vector2(100, 100), Input.TouchPhase.Began));
        ui.Host.Step();
        Assert.True(ui.Events.IsPointerOverUI(1));
        Assert.False(ui.Events.IsPointerOverUI(2));
        // Finger 1 lifts on the button it pressed, which is a click. In the same frame finger 2,
        // which began on empty screen, moves onto that button.
        fingers.Frame((1, new Vector2(640, 360), Input.TouchPhase.Ended), (2, new Vector2(640, 360), Input.TouchPhase.Moved));
        ui.Host.Step();
        Assert.Equal(["b"], clicks);
        Assert.True(ui.Events.IsPointerOverUI(2), "a finger that moved onto the button is over the UI now");
        fingers.Frame((2, new Vector2(640, 360), Input.TouchPhase.Ended));
        ui.Host.Step();
        Assert.Equal(["b"], clicks); // finger 2 pressed outside, so its release is no click
    }

    /// <summary>
    /// Scripted input source: Frame queues the touches for the next step, and Poll hands them over
    /// when the world reads its input.
    /// </summary>
    private sealed class TwoFingers : Input.IInputSource
    {
        private (int Id, Vector2 Position, Input.TouchPhase Phase)[] next = [];

        public void Frame(params (int Id, Vector2 Position, Input.TouchPhase Phase)[] touches) => next = touches;

        public void Poll(Input.InputState state)
        {
            state.BeginFrame();
            foreach (var (id, position, phase) in next) state.AddTouch(new Input.Touch(id, position, Vector2.Zero, phase));
            // Emptying the queue delivers each scripted frame once; a step without a new Frame
            // call reports no touches, rather than repeating a Began or Ended phase.
            next = [];
        }
    }

    [Fact]
    public void ADisabledCanvasNoLongerCatchesThePointer()
    {
        using var ui = new UiFixture();
        ui.ButtonAt("b", ui.Canvas, Vector2.Zero, new(100, 100));
        Assert.True(ui.Events.IsPointOverUI(new Vector2(640, 360)));
        // IsPointOverUI tests a bare point, so no press or step is needed and the change must show
        // at once.
        ui.Canvas.SceneObject.SetActive(false);
        Assert.False(ui.Events.IsPointOverUI(new Vector2(640, 360)));
    }

    [Fact]
    public void AFullScreenShieldBlocksTheButtonsBelowIt()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        ui.ButtonAt("b", ui.Canvas, Vector2.Zero, new(100, 100), clicks);
        var shield = ui.Widget("shield", ui.Canvas, Vector2.Zero, Vector2.One);
        // The widget was made one unit in size; stretching makes it cover the whole canvas. Being
        // created after the button, it lies on top of it.
        shield.GetComponent<RectTransform>()!.Stretch();
        // Alpha 0 makes the shield invisible, yet it must still catch the pointer, because hits
        // depend on RaycastTarget and not on colour.
        shield.AddComponent<Image>().Color = new Kivo.Engine.Rendering.Color(0, 0, 0, 0);
        ui.Tap(new Vector2(640, 360));
        Assert.Empty(clicks);
        shield.SetActive(false);
        ui.Tap(new Vector2(640, 360));
        Assert.Equal(["b"], clicks);
    }

    [Fact]
    public void AThrowingListenerIsReportedAndTheOthersStillRun()
    {
        using var ui = new UiFixture();
        var errors = new List<string>();
        ui.World.ExceptionHandler = (e, where) => errors.Add(e.Message);
        var clicks = new List<string>();
        var b = ui.ButtonAt("b", ui.Canvas, Vector2.Zero, new(100, 100));
        // The throwing listener is added first, so "second" can only be recorded if the event goes
        // on after the exception. The handler has to be set before the tap to receive it.
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.OnClick.AddListener(() => clicks.Add("second"));
        ui.Tap(new Vector2(640, 360));
        Assert.Equal(["boom"], errors);
        Assert.Equal(["second"], clicks);
    }

    /// <summary>
    /// Records, for each touch that began in the current frame, whether the EventSystem places that
    /// finger over the UI. Later phases are skipped, so a held finger adds one entry.
    /// </summary>
    private sealed class OverUiProbe : Behaviour
    {
        public List<bool> Seen = new();

        protected internal override void OnFrame()
        {
            var input = World.Input;
            for (var i = 0; i < input.TouchCount; i++)
            {
                var t = input.GetTouch(i);
                if (t.Phase == Input.TouchPhase.Began) Seen.Add(World.GetSystem<EventSystem>().IsPointerOverUI(t.FingerId));
            }
        }
    }
}
