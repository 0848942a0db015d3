/// <summary>Destroys the standing building, then places the second boss at it.</summary>
public sealed class Boss02Command : Command
{
    public override void Excute() => Helper.SpawnKingZombie02(true);
}
