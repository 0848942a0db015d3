using Kivo.Engine.Core;
using Kivo.Engine.UI;

/// <summary>The debug panel: each button is bound at creation to one battle action.</summary>
public sealed class TestUI : Behaviour
{
    public Button? spawnTrooperButton;
    public Button? upgradeoneTrooperButton;
    public Button? upgradeAllTrooperButton;
    public Button? boss01Button;
    public Button? boss02Button;
    public Button? catapultButton;
    public Button? meteorButton;
    public Button? spawnZombieButton;
    public Button? changeBuilding;

    protected override void OnCreated()
    {
        Bind(spawnTrooperButton, static () => TrooperManager.Instance?.AddTrooper(TrooperManager.Instance.TrooperLevel));
        Bind(upgradeoneTrooperButton, static () => TrooperManager.Instance?.UpgradeOneTrooper());
        Bind(upgradeAllTrooperButton, static () => TrooperManager.Instance?.UpgradeAllTroopers());
        Bind(boss01Button, static () => GameHelper.Instance?.SpawnKingZombie01(false));
        Bind(boss02Button, static () => GameHelper.Instance?.SpawnKingZombie02(true));
        Bind(spawnZombieButton, static () => GameHelper.Instance?.SpawnRandomZombie());
        Bind(meteorButton, static () => Gameplay.Instance?.FireMeteor());
        Bind(catapultButton, static () => Gameplay.Instance?.Skill01?.Acitve());
        Bind(changeBuilding, static () => Gameplay.Instance?.NextBuilding());
    }

    private static void Bind(Button? button, Action action) => button?.OnClick.AddListener(action);
}
