/*
 * Ties a panel of debug buttons to battle actions through listeners added once, at creation. The
 * handlers capture nothing: each click looks up the current singleton, and does nothing while that
 * is null.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.UI;

/// <summary>The debug panel: each button is bound at creation to one battle action.</summary>
public sealed class TestUI : Behaviour
{
    [Wired]
    public Button? spawnTrooperButton;
    [Wired]
    public Button? upgradeoneTrooperButton;
    [Wired]
    public Button? upgradeAllTrooperButton;
    [Wired]
    public Button? boss01Button;
    [Wired]
    public Button? boss02Button;
    [Wired]
    public Button? catapultButton;
    [Wired]
    public Button? meteorButton;
    [Wired]
    public Button? spawnZombieButton;
    [Wired]
    public Button? changeBuilding;

    protected override void OnCreated()
    {
        // The null check skips the whole call, argument included, so TrooperLevel is read only
        // when a manager exists.
        Bind(spawnTrooperButton, static () => TrooperManager.Instance?.AddTrooper(TrooperManager.Instance.TrooperLevel));
        Bind(upgradeoneTrooperButton, static () => TrooperManager.Instance?.UpgradeOneTrooper());
        Bind(upgradeAllTrooperButton, static () => TrooperManager.Instance?.UpgradeAllTroopers());
        Bind(boss01Button, static () => GameHelper.Instance?.SpawnKingZombie01(false));
        Bind(boss02Button, static () => GameHelper.Instance?.SpawnKingZombie02(true));
        Bind(spawnZombieButton, static () => GameHelper.Instance?.SpawnRandomZombie());
        Bind(meteorButton, static () => Gameplay.Instance?.FireMeteor());
        // Plays the timeline skill, which switches itself off 11 seconds after the click.
        Bind(catapultButton, static () => Gameplay.Instance?.Skill01?.Acitve());
        Bind(changeBuilding, static () => Gameplay.Instance?.NextBuilding());
    }

    /// <summary>
    /// A null button is skipped, so the remaining ones still get their listeners.
    /// </summary>
    private static void Bind(Button? button, Action action) => button?.OnClick.AddListener(action);
}
