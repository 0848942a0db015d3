/// <summary>Adds an axe thrower.</summary>
public sealed class AxeCommand : Command
{
    public override void Excute() => Troops.AddTrooper(3);
}
