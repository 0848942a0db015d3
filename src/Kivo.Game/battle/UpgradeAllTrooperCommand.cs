/// <summary>Upgrades every trooper once.</summary>
public sealed class UpgradeAllTrooperCommand : Command
{
    public override void Excute() => Troops.UpgradeAllTroopers();
}
