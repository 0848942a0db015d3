/// <summary>Adds an archer.</summary>
public sealed class ArrowCommand : Command
{
    public override void Excute() => Troops.AddTrooper(1);
}
