/*
 * Drives the battle with the developer keys and the mouse and checks the state after every action.
 * Build installs the game on the run's data directory; Steps yields the actions in an order that
 * matters, since each starts from the state the last one left: the panels must be shown before a
 * key works, and the row stands at its second building when the restart is tried. The helper
 * coroutines leave what they saw in fields, because the checks run after the action, when a meteor
 * may have landed or a dialog closed.
 */
using System.Collections;
using Kivo;
using Kivo.Engine.Hosting;
using Kivo.Engine.Input;
using Kivo.Engine.Time;
using Kivo.Engine.VisualScenes;
using static GameSceneSteps;

/// <summary>
/// The game as it starts, then the battle driven with the developer keys once Tab has shown the
/// debug panels (hidden at the start of normal play, and the keys with them): zombies, a meteor,
/// the building damaged and knocked down, the break and the next building; the panels hidden
/// again and a key that then does nothing; the restart question refused, then a restart. It runs on the run's data directory
/// (headless: the test's own folder).
/// </summary>
internal sealed class BattleScene : VisualScene
{
    /// <summary>
    /// Found by FireMeteor just after the key. The first check needs a meteor to have been found;
    /// the second accepts one that compares equal to null or is no longer flying.
    /// </summary>
    private Meteor? meteor;
    private int healthBefore;
    /// <summary>
    /// The battle as it was before a restart is asked for. The refusal must leave this very object
    /// in place and the restart must replace it, so it is compared by reference.
    /// </summary>
    private Gameplay? firstBattle;
    /// <summary>
    /// Remembers that the question did open, as it has closed again by the time the checks run.
    /// </summary>
    private bool asked;

    public override string Name => "battle";

    public override string Description => "the game from boot to the battle, then zombies, a meteor, a building knocked down, a restart";

    public override void Build(SceneContext scene) =>
        GameStartup.Install(scene.World, new GameLaunch(scene.DataDirectory, scene.Seed, Demo: false, Headless: !scene.Interactive));

    /// <summary>
    /// Null while there is no battle or no building; the property patterns in the checks then
    /// simply fail.
    /// </summary>
    private static Building? Shown => Gameplay.Instance?.Building;

    /// <summary>
    /// Dead zombies still in the list are left out. With no manager the count is 0, which also
    /// satisfies the check that none is left after the restart.
    /// </summary>
    private static int Walking => ZombieManager.Instance?.zombies.Count(z => z != null && !z.IsDead) ?? 0;

    public override IEnumerable<SceneStep> Steps(SceneContext scene)
    {
        var world = scene.World;
        // The splash may be missing altogether or only inactive; the pattern accepts both.
        yield return Step("Boot, then the battle", _ => Then(Until(() => ShownBattle is not null), Wait.Seconds(SceneManager.SplashFadeSeconds + 0.1f)))
            .Within(60f)
            .Check("the battle screen is on top", () => ShownBattle is not null)
            .Check("the splash is gone", () => world.FindObject("Splash") is not { ActiveInHierarchy: true })
            .Check("the first building of the row stands", () => Shown is { health: 4 } && ShownIndex == 0, () => ShownIndex);
        // Normal play starts with the debug panels hidden; the developer keys work only while they show.
        yield return Step("Tab: the debug panels show", s => s.Press(DebugPanelToggle.ToggleKey))
            .Check("the panels are shown", () => world.FindFirst<DebugPanelToggle>()?.panel is { ActiveSelf: true });
        // Three and two make five; "at least" leaves room for others that walk in by themselves.
        yield return Step("Z: zombies come", s => Then(s.Press(Key.Z), Wait.Seconds(1f)))
            .Check("three zombies and two bosses walk", () => Walking >= 5, () => Walking);
        yield return Step("M: a meteor falls", FireMeteor)
            .Check("a meteor flew", () => meteor is not null)
            .Check("it has come down", () => meteor == null || !meteor.IsFlying);
        // The health is read just before the key and the check asks for one less, so damage from
        // the zombies or the meteor in earlier steps does not matter.
        yield return Step("D: the building is damaged", s =>
            {
                healthBefore = Shown!.health;
                return s.Press(Key.D);
            })
            .Check("its health went down by one", () => Shown!.health == healthBefore - 1, () => Shown!.health);
        // Ends as soon as the break begins, so the checks look at the fallen building before the
        // next one replaces it.
        yield return Step("X: the building is knocked down", s => Then(s.Press(Key.X), Until(() => BreakCoordinator.Instance is { InBreak: true })))
            .Within(10f)
            .Check("the break after the fall has begun", () => BreakCoordinator.Instance is { InBreak: true })
            .Check("no part of it stands", () => Shown is { health: 0, parts.Count: 0 }, () => Shown?.parts.Count);
        // The index goes from 0 to 1 and the health is back at 4, which tells a new building from
        // the one just knocked down.
        yield return Step("The break ends and the next building comes in", _ => Until(() => BreakCoordinator.Instance is { InBreak: false }))
            .Within(30f)
            .Check("the second building of the row is shown", () => ShownIndex == 1, () => ShownIndex)
            .Check("it stands whole", () => Shown is { health: 4 });
        yield return Step("Tab: they hide again", s => s.Press(DebugPanelToggle.ToggleKey))
            .Check("the panels are hidden", () => world.FindFirst<DebugPanelToggle>()?.panel is { ActiveSelf: false });
        // The half second gives a fall time to show itself, were the key to work after all.
        yield return Step("X with the panels hidden: nothing happens", s => Then(s.Press(Key.X), Wait.Seconds(0.5f)))
            .Check("the building still stands whole", () => Shown is { health: 4 } && ShownIndex == 1, () => Shown?.health)
            .Check("no break began", () => BreakCoordinator.Instance is { InBreak: false });
        yield return Step("Restart asks first; No leaves the battle as it was", AskAndRefuse)
            .Within(10f)
            .Check("the question was asked", () => asked)
            .Check("it has closed", () => world.FindFirst<RestartConfirm>() is { IsOpen: false })
            .Check("the same battle goes on", () => ReferenceEquals(Gameplay.Instance, firstBattle) && ShownIndex == 1, () => ShownIndex)
            .Check("the game runs again", () => !GamePause.IsPaused);
        // The row stood at index 1, so index 0 shows that the battle began anew.
        yield return Step("Restart, answered Restart: a fresh battle", Restart)
            .Within(30f)
            .Check("a new battle is shown", () => ShownBattle is not null && Gameplay.Instance is not null && !ReferenceEquals(Gameplay.Instance, firstBattle))
            .Check("from the first building", () => ShownIndex == 0, () => ShownIndex)
            .Check("with no zombie left", () => Walking == 0, () => Walking);
    }

    private IEnumerator FireMeteor(SceneContext scene)
    {
        yield return scene.Press(Key.M);
        meteor = scene.World.FindFirst<Meteor>();
        // Waits out the whole flight and half a second more, so that the check on landing does not
        // run too early.
        yield return Wait.Seconds(Meteor.FlightSeconds + 0.5f);
    }

    private IEnumerator AskAndRefuse(SceneContext scene)
    {
        firstBattle = Gameplay.Instance;
        var confirm = scene.World.FindFirst<RestartConfirm>()!;
        yield return scene.Click(firstBattle!.restartButton!.RectTransform);
        // Waits for the pause as well as the dialog, so the question is known to hold the game
        // before No is clicked.
        yield return Until(() => confirm.IsOpen && GamePause.IsHeldBy(GamePause.DIALOG));
        asked = true;
        yield return scene.Click(confirm.noButton!.RectTransform);
        // The dialog must be closed and the game running again, since the next checks and the next
        // step need both.
        yield return Until(() => !confirm.IsOpen && !GamePause.IsPaused);
    }

    private IEnumerator Restart(SceneContext scene)
    {
        firstBattle = Gameplay.Instance;
        var confirm = scene.World.FindFirst<RestartConfirm>()!;
        yield return scene.Click(firstBattle!.restartButton!.RectTransform);
        yield return Until(() => confirm.IsOpen);
        yield return scene.Click(confirm.yesButton!.RectTransform);
        // A shown battle is not enough, as the old one may still be up just after the click; only
        // a different object ends the wait.
        yield return Until(() => ShownBattle is not null && Gameplay.Instance is not null && !ReferenceEquals(Gameplay.Instance, firstBattle));
    }
}
