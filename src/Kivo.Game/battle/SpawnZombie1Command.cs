/// <summary>Spawns one zombie from the first template.</summary>
public sealed class SpawnZombie1Command : Command
{
    public override void Excute() => Helper.SpawnZombie01();
}
