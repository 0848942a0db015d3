/// <summary>Adds a flying saucer.</summary>
public sealed class UFOCommand : Command
{
    public override void Excute() => Troops.AddTrooper(4);
}
