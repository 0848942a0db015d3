/// <summary>Makes the boss on the field die at once.</summary>
public sealed class KillBossCommand : Command
{
    public override void Excute() => Helper.KillKingZombie();
}
