/// <summary>Destroys the standing building, then places the first boss at it.</summary>
public sealed class Boss01Command : Command
{
    public override void Excute() => Helper.SpawnKingZombie01(true);
}
