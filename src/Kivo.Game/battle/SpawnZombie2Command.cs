/// <summary>Spawns one zombie from the second template.</summary>
public sealed class SpawnZombie2Command : Command
{
    public override void Excute() => Helper.SpawnZombie02();
}
