/*
 * Walks a player's clicks through the showcase and reads the outcome from its status line. A click
 * changes a control, the control's listener sets the last action, and ShowcaseStatus writes that
 * into the line late in the frame, where Reports finds it. The steps depend on their order, since
 * the popup steps build on one another. The coordinates are fixed points on a 1280 by 720 canvas,
 * so moving a widget in UiShowcaseBuilder means moving its click here.
 */
using System.Collections;
using Kivo.Desktop.Showcase;
using Kivo.Engine.Time;
using Kivo.Engine.UI;
using Kivo.Engine.VisualScenes;

namespace Kivo.Desktop.Scenes;

/// <summary>
/// The UI widgets (also <c>--ui-showcase</c>): each step clicks a control where a player would and
/// checks the status line reports it; then the popup's shield holds the controls below it.
/// </summary>
internal sealed class UiShowcaseScene : VisualScene
{
    public const string SceneName = "ui-showcase";

    private UiShowcaseBuilder.Built built = null!;

    public override string Name => SceneName;

    public override string Description => "every UI widget, the animated figure and particles, clicked one by one";

    // The showcase's own status line runs along the bottom edge.
    public override bool StepBarAtTop => true;

    public override void Build(SceneContext scene) => built = UiShowcaseBuilder.Build(scene.World);

    /// <summary>
    /// Matches a prefix of the last action, so 'drop-down Level' accepts whichever level was
    /// picked, and 'slider 7' would accept 77 too.
    /// </summary>
    private bool Reports(string action) => built.Status.Content.Contains("last: " + action, StringComparison.Ordinal);

    private SceneStep Clicks(string name, float x, float y, string reported) =>
        Step(name, s => s.Click(x, y)).Check($"the status line says '{reported}'", () => Reports(reported), () => built.Status.Content);

    public override IEnumerable<SceneStep> Steps(SceneContext scene)
    {
        // Looks the control up at each call, and relies on the showcase having a single drop-down.
        Dropdown Dropdown() => scene.World.FindFirst<Dropdown>()!;
        yield return Clicks("Click the button", 125, 160, "button clicked");
        yield return Clicks("Turn the music on", 236, 258, "music on");
        yield return Clicks("Pick the easy difficulty", 52, 328, "difficulty Easy");
        // The slide area starts at x 24 + 130 + 8 = 162 and is 218 wide, so x 330 gives 168 / 218
        // = 0.77, and 77 on the 0 to 100 range.
        yield return Clicks("Click the slider at three quarters", 330, 461, "slider 77");
        yield return Clicks("Make the figure attack", 481, 580, "trigger Attack")
            .Check("the figure plays its attack", () => built.Figure.CurrentStateName == "Attack", () => built.Figure.CurrentStateName);
        yield return Clicks("Click a row of the list", 1065, 167, "row 1 clicked");
        yield return Step("Open the drop-down", s => s.Click(187, 643))
            .Check("its list is open", () => Dropdown().IsExpanded);
        yield return Clicks("Pick a level from the list", 187, 612, "drop-down Level")
            .Check("the list has closed", () => !Dropdown().IsExpanded);
        yield return Step("Open the popup", s => Settle(s.Click(500, 111)))
            .Check("the status line says 'popup opened'", () => Reports("popup opened"), () => built.Status.Content);
        // The click lands on the first step's button; had it got through, the line would say
        // 'button clicked' instead of keeping the previous action.
        yield return Step("The popup's shield holds the button below", s => s.Click(125, 160))
            .Check("the button did not hear it", () => Reports("popup opened"), () => built.Status.Content);
        yield return Step("Close the popup", s => Settle(s.Click(640, 424)))
            .Check("the status line says 'popup closed'", () => Reports("popup closed"), () => built.Status.Content);
        yield return Clicks("The button hears clicks again", 125, 160, "button clicked");
    }

    // The popup fades for a quarter of a second; wait it out before the next click.
    private static IEnumerator Settle(IEnumerator click)
    {
        yield return click;
        yield return Wait.Seconds(0.5f);
    }
}
