/// <summary>Spawns one zombie from the third template.</summary>
public sealed class SpawnZombie3Command : Command
{
    public override void Excute() => Helper.SpawnZombie03();
}
