/*
 * Tests opening, closing and reusing a popup with a small world of its own, without installing the
 * game. Build makes the menu in its own stage, registers a builder for the dialog and then adds
 * the scene manager with its shields. The dialog is built only when the menu's button first asks
 * the manager for it. Steps then clicks and presses keys, and after opening or closing waits in
 * SettleDown until the manager and its shield are at rest before checking. The counters taps and
 * dialogBuilds show which clicks got through and whether the dialog was reused.
 */
using System.Collections;
using System.Numerics;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Input;
using Kivo.Engine.Rendering;
using Kivo.Engine.Time;
using Kivo.Engine.UI;
using Kivo.Engine.VisualScenes;
using static GameSceneSteps;

/// <summary>
/// A dialog through the scene manager: a menu screen opens it, it pops in over the dimming popup
/// shield (which holds the menu's clicks), the back key closes it, it comes back from the pool and
/// its own button closes it. The screen table knows only the boot stage and the battle, so in this
/// scene's world the dialog is what loads under the battle's name.
/// </summary>
internal sealed class PopupFlowScene : VisualScene
{
    /// <summary>
    /// Handed to OpenPopup by the menu's button and looked for in the dialog's message, which shows
    /// that the data reached Init.
    /// </summary>
    private const string DialogData = "from the menu";
    private const int MenuSortOrder = 10;
    /// <summary>
    /// Higher than the menu's order, so the dialog's canvas is drawn over the menu.
    /// </summary>
    private const int DialogSortOrder = 200;

    private RectTransform openButton = null!;
    private RectTransform tapButton = null!;
    /// <summary>
    /// Unlike the two menu buttons, set by BuildDialog, so it stays null until the dialog has been
    /// opened once; the step that clicks it must come after that.
    /// </summary>
    private RectTransform closeButton = null!;
    private int taps;
    /// <summary>
    /// Goes up when the stage builder runs. It must still be 1 after the second opening, or the
    /// dialog did not come from the pool.
    /// </summary>
    private int dialogBuilds;

    public override string Name => "popup-flow";

    public override string Description => "a dialog opened from a menu through the scene manager, behind its shield, closed by back key and button";

    private static SceneManager Manager => SceneManager.Instance;

    /// <summary>
    /// Looks among the scenes the manager holds, not the visible popups, so a closed dialog waiting
    /// in the pool is still found. Null before the first opening.
    /// </summary>
    private FlowDialog? Dialog => Manager.HeldScenes.TryGetValue(SceneNames.GetSceneName(SceneID.Gameplay), out var held) ? held as FlowDialog : null;

    /// <summary>
    /// Needs no running action, an empty queue and a shield that is not fading: between two
    /// requests the first alone could be true for a moment, and the shield may still fade after the
    /// last one.
    /// </summary>
    private bool Settled => Manager is { CurrentAction: null, QueuedActionCount: 0 } && Manager.popupShield is { IsFading: false };

    public override void Build(SceneContext scene)
    {
        var world = scene.World;
        // The menu waits in a loaded stage of its own; the manager adopts it as its shown screen.
        var previous = world.ActiveStage;
        // The new stage is active only while the menu is built, so the menu's objects land in it;
        // the old stage is put back before the manager's object is created.
        world.ActiveStage = world.CreateStage("Menu");
        BuildMenu(world);
        world.ActiveStage = previous;
        // Only registers the builder. It runs when the manager loads the stage under this name,
        // which is why the Open button passes SceneID.Gameplay.
        world.Stages.Register(SceneNames.GetSceneName(SceneID.Gameplay), _ => BuildDialog(world));

        var managerObject = new SceneObject(world, "SceneManager");
        var manager = managerObject.AddComponent<SceneManager>();
        // Both shields are built under the manager's own object and assigned by hand; Settled
        // stays false for as long as popupShield is null.
        manager.popupShield = BootStage.BuildPopupShield(world, managerObject.Transform);
        manager.loadingShield = BootStage.BuildLoadingShield(world, managerObject.Transform);
    }

    private void BuildMenu(World world)
    {
        var canvas = UiBuild.Canvas(world, "Menu", MenuSortOrder);
        // The Scene component makes this canvas a screen the manager can show; the first step then
        // finds it by the canvas name "Menu".
        canvas.SceneObject.AddComponent<Scene>();
        UiBuild.FullScreenImage(world, "Background", canvas.Transform, new Color(0.16f, 0.22f, 0.3f));
        UiBuild.CentredText(world, "Title", canvas.Transform, "Menu", 64f, new Vector2(600, 90), new Vector2(0, 200), Color.White);
        var counter = UiBuild.CentredText(world, "Taps", canvas.Transform, "Taps: 0", 28f, new Vector2(400, 40), new Vector2(0, -130), new Color(1, 1, 1, 0.8f));
        // Manager is read inside the handler, at the click, because the menu is built before the
        // scene manager exists.
        openButton = Button(world, canvas.Transform, "Open the dialog", new Vector2(0, 40), BootStage.AccentColour,
            () => Manager.OpenPopup(SceneID.Gameplay, DialogData));
        tapButton = Button(world, canvas.Transform, "Tap me", new Vector2(0, -60), new Color(0.35f, 0.45f, 0.6f), () =>
        {
            taps++;
            counter.Content = $"Taps: {taps}";
        });
    }

    // The popup sits on the canvas, the root of its stage, so the manager takes the whole dialog
    // along when it adopts it; the panel inside pops in and out.
    private void BuildDialog(World world)
    {
        dialogBuilds++;
        var canvas = UiBuild.Canvas(world, "Dialog", DialogSortOrder);
        var dialog = canvas.SceneObject.AddComponent<FlowDialog>();
        var panel = UiBuild.CentredImage(world, "Panel", canvas.Transform, new Vector2(560, 300), Vector2.Zero, new Color(0.95f, 0.95f, 0.92f));
        // The animation sits on the panel, not on the canvas, and the checks read the panel's
        // scale: close to 1 when open, close to 0 when closed.
        dialog.animation = panel.SceneObject.AddComponent<PopupPoppingAnimation>();
        dialog.panel = panel.Transform;
        UiBuild.CentredText(world, "Heading", panel.Transform, "A dialog", 40f, new Vector2(500, 60), new Vector2(0, 90), new Color(0.15f, 0.18f, 0.25f));
        dialog.message = UiBuild.CentredText(world, "Message", panel.Transform, "", 22f, new Vector2(520, 40), new Vector2(0, 20), new Color(0.25f, 0.28f, 0.35f));
        closeButton = Button(world, panel.Transform, "Close", new Vector2(0, -90), BootStage.AccentColour, () => Manager.ClosePopup());
    }

    /// <summary>
    /// Returns the rectangle and not the Button component, since the steps click by rectangle
    /// through scene.Click.
    /// </summary>
    private static RectTransform Button(World world, Transform parent, string label, Vector2 offset, Color colour, Action onClick)
    {
        var image = UiBuild.CentredImage(world, "Button " + label, parent, new Vector2(300, 64), offset, colour);
        image.SceneObject.AddComponent<Button>().OnClick.AddListener(onClick);
        UiBuild.CentredText(world, "Label", image.Transform, label, 26f, new Vector2(300, 64), Vector2.Zero, new Color(0.1f, 0.1f, 0.12f));
        return image.RectTransform;
    }

    public override IEnumerable<SceneStep> Steps(SceneContext scene)
    {
        // The list pattern matches only a list of exactly one screen, so a second visible screen
        // fails the check too.
        yield return Step("The menu is the shown screen", _ => SettleDown())
            .Check("the manager shows the menu", () => Manager.VisibleScenes is [{ SceneObject.Name: "Menu" }], () => Manager.VisibleScenes.Count)
            .Check("no popup is open", () => Manager.VisiblePopups.Count == 0);
        yield return Step("Tap the menu's button", s => s.Click(tapButton))
            .Check("the menu counted the tap", () => taps == 1, () => taps);
        // The scale is compared with a tolerance of 0.01, as the animation need not end on exactly
        // 1; waiting for the shield's fade lets its alpha be checked as well.
        yield return Step("Open the dialog: it pops in over the shield", s => Then(s.Click(openButton), SettleDown()))
            .Check("the dialog is the open popup", () => Manager.VisiblePopups.Count == 1 && Dialog is { SceneObject.ActiveInHierarchy: true })
            .Check("it got the menu's data", () => Dialog!.message!.Content.Contains(DialogData, StringComparison.Ordinal), () => Dialog?.message?.Content)
            .Check("it has popped to full size", () => MathF.Abs(Dialog!.panel!.LocalScale.X - 1f) < 0.01f, () => Dialog?.panel?.LocalScale)
            .Check("the shield dims the menu", () => Manager.popupShield!.SceneObject.ActiveSelf && Manager.popupShield.image!.Color.A > 0.6f, () => Manager.popupShield!.image!.Color.A);
        // The same button was counted one step before the dialog opened, so a count that stays at
        // 1 points to the shield and not to a missed position.
        yield return Step("The shield holds the menu's clicks", s => s.Click(tapButton))
            .Check("the menu did not hear the tap", () => taps == 1, () => taps);
        // A pooled dialog is inactive but still held, so Dialog must be non-null here; a destroyed
        // or dropped one would fail the check.
        yield return Step("The back key closes the dialog", s => Then(s.Press(Key.Escape), SettleDown()))
            .Check("no popup is open", () => Manager.VisiblePopups.Count == 0)
            .Check("the dialog shrank away and waits in the pool", () => Dialog is { SceneObject.ActiveSelf: false } && Dialog.panel!.LocalScale.X < 0.01f)
            .Check("the shield is gone", () => !Manager.popupShield!.SceneObject.ActiveSelf);
        // Opened is raised by Init on the dialog object itself, so 2 openings with 1 build means
        // the same object was initialised twice.
        yield return Step("Open it again: it comes back from the pool", s => Then(s.Click(openButton), SettleDown()))
            .Check("the dialog is open", () => Manager.VisiblePopups.Count == 1)
            .Check("it was not built again", () => dialogBuilds == 1, () => dialogBuilds)
            .Check("it was opened a second time", () => Dialog!.Opened == 2, () => Dialog?.Opened);
        yield return Step("Its Close button closes it", s => Then(s.Click(closeButton), SettleDown()))
            .Check("no popup is open", () => Manager.VisiblePopups.Count == 0);
        // The count goes from 1 to 2: the tap held by the shield must not turn up late, which
        // would give 3.
        yield return Step("The menu hears taps again", s => s.Click(tapButton))
            .Check("the menu counted the tap", () => taps == 2, () => taps);
    }

    // Requests run one at a time and the shield fades: wait until the manager and the shield are still.
    private IEnumerator SettleDown()
    {
        // Lets one frame pass first, because just after a click or key press the manager may not
        // have taken up the request yet and Settled could still be true from before.
        yield return null;
        yield return Wait.Until(() => Settled);
    }
}
