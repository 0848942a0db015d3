/*
 * Plays the real game and opens its interface piece by piece, measuring the layout after each
 * opening. Build installs the game on an emptied folder, and Steps yields the steps in the order
 * they must run: the first waits for the battle that the later ones act on, and each popup or
 * panel is closed before the next opens. Steps wrapped in Fits get the layout check added to their
 * own. The board and its pulse range are fields because a step's routine fills them and its checks
 * read them.
 */
using System.Collections;
using System.Numerics;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Input;
using Kivo.Engine.Time;
using Kivo.Engine.UI;
using Kivo.Engine.VisualScenes;
using static GameSceneSteps;

/// <summary>
/// The interface laid out for inspection: the battle HUD, a board of every widget in each of its
/// five states, then every popup and dialog in turn (settings, rating, exit, level picker, restart
/// question, pause panel, level banner, toasts and notices); a new player's goal line and first
/// hint stand on the HUD throughout. Each step checks the layout at three window shapes
/// (16:9, 16:10 and wide) and two interface sizes (100 and 150 %): nothing covers anything, nothing
/// leaves the window and every text fits its box in the font it is drawn with. The last step
/// checks the contrast table of the text styles against sky, snow and grass. It plays on a fresh
/// data folder of its own.
/// </summary>
internal sealed class HudGalleryScene : VisualScene
{
    /// <summary>
    /// Each layout check measures every shape at every size, so three shapes and two sizes make six
    /// passes; another entry lengthens every wrapped step.
    /// </summary>
    public static readonly Vector2[] Shapes = [new(1280, 720), new(1440, 900), new(1600, 720)];
    public static readonly float[] Sizes = [1f, 1.5f];

    /// <summary>
    /// Null until ShowBoard has run; the checks that use it belong to that step or the one after.
    /// </summary>
    private GalleryBoard? board;
    /// <summary>
    /// The low starts at the largest float and the high at zero, so the first sampled scale
    /// replaces both.
    /// </summary>
    private float pulseLow = float.MaxValue;
    private float pulseHigh;

    /// <summary>
    /// Also names the data folder, which is deleted and recreated at the start of each run.
    /// </summary>
    public override string Name => "hud-gallery";

    public override string Description => "every widget in every state and every popup, at three window shapes and two interface sizes, with layout checks";

    public override void Build(SceneContext scene)
    {
        // Comes before the install because it points the platform's data directory at the new
        // folder and supplies the path for the launch.
        var folder = FreshDataFolder(scene, Name);
        GameStartup.Install(scene.World, new GameLaunch(folder, scene.Seed, Demo: false, Headless: !scene.Interactive) { FirstTimeHints = true });
    }

    private static SceneManager Manager => SceneManager.Instance;

    /// <summary>
    /// True when no scene action runs or waits and the shield is not fading; a missing shield
    /// counts as not fading. Popup counts are read together with this so that a transition is over
    /// before the layout is measured.
    /// </summary>
    private static bool Settled => Manager is { CurrentAction: null, QueuedActionCount: 0 } && Manager.popupShield is not { IsFading: true };

    /// <summary>Every layout problem of what is shown now, at every shape and size (empty when it all fits).</summary>
    private static List<string> LayoutProblems(World world) =>
        [.. Shapes.SelectMany(shape => Sizes.SelectMany(size => HudLayoutCheck.Problems(world, shape, size)))];

    /// <summary>
    /// Gives the full count but lists at most twelve problems, to keep the report readable.
    /// </summary>
    private static string Report(List<string> problems) =>
        problems.Count == 0 ? "fits" : $"{problems.Count} problems:\n  " + string.Join("\n  ", problems.Take(12));

    /// <summary>
    /// Keeps the list the check found so that the report describes that same measurement; it
    /// measures again only if no check has run yet.
    /// </summary>
    private static SceneStep Fits(SceneStep step, World world)
    {
        List<string>? problems = null;
        return step.Check("the layout fits at every shape and size", () => (problems = LayoutProblems(world)).Count == 0, () => Report(problems ?? LayoutProblems(world)));
    }

    public override IEnumerable<SceneStep> Steps(SceneContext scene)
    {
        var world = scene.World;
        // The battle counts as shown only once the scene manager is idle; the extra wait lets the
        // splash fade finish before the layout is measured.
        yield return Fits(Step("Boot, then the battle HUD", _ => Then(Until(() => ShownBattle is not null), Wait.Seconds(SceneManager.SplashFadeSeconds + 0.3f)))
            .Within(60f)
            .Check("the battle screen is on top", () => ShownBattle is not null)
            .Check("a new player's goal line is up", () => world.FindFirst<FirstTimeHints>()?.goal is { ActiveInHierarchy: true }), world);

        // The first three checks read the current scale or alpha, but a pulse shows only over
        // time, so its check compares the extremes sampled by ShowBoard.
        yield return Fits(Step("The widget board: each state of each control", s => ShowBoard(world))
            .Check("hover grows a button", () => board!.Hover.VisualScale > 1.01f, () => board!.Hover.VisualScale)
            .Check("a press dips it", () => board!.Pressed.VisualScale < 0.99f, () => board!.Pressed.VisualScale)
            .Check("disabled is dimmer", () => board!.Disabled.RectTransform.EffectiveAlpha < 0.8f, () => board!.Disabled.RectTransform.EffectiveAlpha)
            .Check("affordable now pulses", () => pulseHigh - pulseLow > 0.03f, () => (pulseLow, pulseHigh))
            .Check("the five faces are drawn in five looks", () => board!.DistinctLooks() == 5, () => board!.DistinctLooks())
            .Check("a cooling skill shows its wedge and seconds", () => board!.Cooling.fill is { FillAmount: > 0f } && board.Cooling.timer is { Content.Length: > 0 }), world);

        yield return Step("The board goes", _ => HideBoard())
            .Check("it is gone", () => board is null || !board.Root.ActiveInHierarchy);

        yield return Fits(Step("The settings popup", _ => Open(SceneID.Settings))
            .Check("it is shown", () => Manager.VisiblePopups.Count == 1), world);
        // The button is looked up inside the lambda, when the step runs, because the popup does
        // not exist before the previous step.
        yield return Step("Done closes it", s => Then(s.Click(Named<Button>(world, "Done")!.RectTransform), Until(() => Settled && Manager.VisiblePopups.Count == 0)))
            .Check("it is closed", () => Manager.VisiblePopups.Count == 0);

        yield return Fits(Step("The rating prompt", _ => Open(SceneID.Rate))
            .Check("it is shown", () => Manager.VisiblePopups.Count == 1), world);
        yield return Step("Not now closes it", s => Then(s.Click(Named<Button>(world, "NotNow")!.RectTransform), Until(() => Settled && Manager.VisiblePopups.Count == 0)))
            .Check("it is closed", () => Manager.VisiblePopups.Count == 0);

        // Relies on the popups before it being closed: with nothing open, the back key brings up
        // the exit dialog.
        yield return Fits(Step("The exit dialog (back key)", s => Then(s.Press(Key.Escape), Until(() => Settled && Manager.VisiblePopups.Count == 1)))
            .Check("it is shown", () => Manager.VisiblePopups.Count == 1), world);
        yield return Step("Stay closes it", s => Then(s.Click(Named<Button>(world, "Stay")!.RectTransform), Until(() => Settled && Manager.VisiblePopups.Count == 0)))
            .Check("it is closed", () => Manager.VisiblePopups.Count == 0);

        // The picker, the restart question and the pause panel are checked by their own IsOpen,
        // not the manager's popup list, so these steps wait a fixed real time.
        yield return Fits(Step("The level picker", s => Then(s.Click(Named<Button>(world, "LevelsButton")!.RectTransform), Wait.RealSeconds(0.5f)))
            .Check("it is open", () => world.FindFirst<LevelPicker>() is { IsOpen: true }), world);
        // The same key that opened the exit dialog must shut the picker here.
        yield return Step("Close shuts it", s => Then(s.Press(Key.Escape), Wait.RealSeconds(0.3f)))
            .Check("it is shut", () => world.FindFirst<LevelPicker>() is { IsOpen: false });

        yield return Fits(Step("The restart question", s => Then(s.Click(Named<Button>(world, "RestartButton")!.RectTransform), Wait.RealSeconds(0.5f)))
            .Check("it asks", () => world.FindFirst<RestartConfirm>() is { IsOpen: true }), world);
        yield return Step("No keeps the battle", s => Then(s.Click(Named<Button>(world, "No")!.RectTransform), Wait.RealSeconds(0.3f)))
            .Check("it is gone", () => world.FindFirst<RestartConfirm>() is { IsOpen: false });

        yield return Fits(Step("The pause panel (P)", s => Then(s.Press(PausePanel.PauseKey), Wait.RealSeconds(0.5f)))
            .Check("it is open", () => world.FindFirst<PausePanel>() is { IsOpen: true }), world);
        yield return Step("Resume closes it", s => Then(s.Click(Named<Button>(world, "Resume")!.RectTransform), Wait.RealSeconds(0.3f)))
            .Check("it is closed", () => world.FindFirst<PausePanel>() is { IsOpen: false });

        yield return Fits(Step("The level banner", _ => ShowBanner(world))
            .Check("it shows", () => world.FindFirst<LevelCompleteBanner>()?.popup is { ActiveSelf: true }), world);
        yield return Step("The banner eases out", _ => HideBanner(world))
            .Check("it is gone", () => world.FindFirst<LevelCompleteBanner>()?.popup is { ActiveSelf: false });

        // Only the toast has a check of its own; the other two are covered by the layout check.
        yield return Fits(Step("A toast, the save notice and a shop line", _ => ShowNotices(world))
            .Check("the toast shows", () => DesktopToaster.Instance.Current is not null), world);

        // Shared by the check and its report: failures list the weak styles, a pass prints the
        // whole table.
        List<string>? weak = null;
        yield return Step("The contrast table of the text styles", _ => Wait.Frames(1))
            .Check($"every style reads at {TextContrast.Needed}:1 or better over sky, snow and grass",
                () => (weak = Weak()).Count == 0, () => weak is null || weak.Count == 0 ? TextContrast.Markdown() : string.Join("; ", weak));
    }

    /// <summary>
    /// A style is judged by its lowest ratio over the grounds. The text rounds to one decimal, so
    /// 3.27 prints as 3.3.
    /// </summary>
    private static List<string> Weak() =>
        [.. TextContrast.Rows().Where(r => r.Least < TextContrast.Needed).Select(r => $"{r.Style.Name}: {r.Least:0.0}")];

    /// <summary>
    /// Expects no other popup to be open, since it waits for a count of exactly one; the last wait
    /// gives the opening animation time to end.
    /// </summary>
    private static IEnumerator Open(SceneID id)
    {
        Manager.OpenPopup(id, null);
        yield return Wait.Until(() => Settled && Manager.VisiblePopups.Count == 1);
        yield return Wait.RealSeconds(0.4f);
    }

    /// <summary>
    /// Skips inactive objects, so a hidden widget of the same name is not picked. Returns null when
    /// none is shown, which callers do not expect.
    /// </summary>
    private static T? Named<T>(World world, string name) where T : Component =>
        world.FindAll<T>().FirstOrDefault(c => c.SceneObject.Name == name && c.SceneObject.ActiveInHierarchy);

    private IEnumerator ShowBoard(World world)
    {
        board = GalleryBoard.Build(world);
        // Samples the pulse each frame for 1.2 seconds of unscaled time, so the battle's time
        // scale does not shorten or stretch it.
        for (var t = 0f; t < 1.2f; t += world.Clock.UnscaledFrameTime)
        {
            pulseLow = MathF.Min(pulseLow, board.Affordable.VisualScale);
            pulseHigh = MathF.Max(pulseHigh, board.Affordable.VisualScale);
            yield return null;
        }
    }

    private IEnumerator HideBoard()
    {
        // Only deactivated, so the next check can still read the root's state.
        board?.Root.SetActive(false);
        yield return null;
    }

    private static IEnumerator ShowBanner(World world)
    {
        var banner = world.FindFirst<LevelCompleteBanner>()!;
        // Set before the banner is shown, so that it stays up during the layout passes until
        // HideBanner continues it.
        banner.autoSeconds = 600f;
        // A made-up break for the current building, with an empty callback, so no building has to
        // fall first.
        banner.ShowBreak(new BuildingBreak(Gameplay.Instance!.Building!, 0, lastOfLevel: true, number: 1), static () => { });
        yield return Wait.RealSeconds(0.8f);
    }

    private static IEnumerator HideBanner(World world)
    {
        world.FindFirst<LevelCompleteBanner>()!.Continue();
        yield return Wait.RealSeconds(PopIn.OutSeconds + 0.2f);
    }

    private static IEnumerator ShowNotices(World world)
    {
        DesktopToaster.Instance.Show("No video to watch right now", 30f);
        // Turns the panel on directly, without a failed save; the search includes inactive objects
        // because the notice may be hidden until needed.
        world.FindFirst<SaveProblemNotice>(includeInactive: true)!.panel!.SetActive(true);
        world.FindFirst<HudMessage>(includeInactive: true)?.Show("Needs 26 coins; you have 12");
        yield return Wait.RealSeconds(0.5f);
    }
}
