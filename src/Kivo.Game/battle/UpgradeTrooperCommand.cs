/// <summary>Upgrades the trooper of the lowest type.</summary>
public sealed class UpgradeTrooperCommand : Command
{
    public override void Excute() => Troops.UpgradeOneTrooper();
}
