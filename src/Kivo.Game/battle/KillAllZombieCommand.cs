/// <summary>Kills every common zombie on the field, one after another.</summary>
public sealed class KillAllZombieCommand : Command
{
    public override void Excute() => Helper.KillAll();
}
