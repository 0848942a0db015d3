/// <summary>Adds a spear thrower.</summary>
public sealed class SpearCommand : Command
{
    public override void Excute() => Troops.AddTrooper(2);
}
