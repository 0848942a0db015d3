/// <summary>Adds a stone thrower.</summary>
public sealed class StoneCommand : Command
{
    public override void Excute() => Troops.AddTrooper(0);
}
