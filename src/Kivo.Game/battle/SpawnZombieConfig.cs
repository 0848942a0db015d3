/// <summary>The spawn table: rows of <see cref="ZombieConfig"/> and the upgrade prices it carries.</summary>
[Serializable]
public sealed class SpawnZombieConfig
{
    public List<ZombieConfig> zombies = new();
    public List<int> upgradesPrice = new();
}
