using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;

/// <summary>
/// The idle-game spawn economy: the current level unlocks spawn rows of the table at
/// <see cref="ConfigPath"/>; each active row spawns a zombie of its kind every time its period,
/// which shrinks with the level, has run out.
/// </summary>
public sealed class ZombieLevelIncome : Behaviour
{
    public const string ConfigPath = "Upgrade/SpawnZombieConfig";

    [RuntimeState] public List<ZombieConfig> zombieConfigs = new();
    [RuntimeState] public SpawnZombieConfig? spawnZombieConfig;

    /// <summary>Set by the battle to drive <see cref="OnUpdate"/> every frame.</summary>
    public bool driven;

    /// <summary>Multiplies every row's period (a developer's tuning value; 1 as the table has it).</summary>
    public float periodFactor = 1f;

    public int Level { get; private set; }

    protected override void OnCreated() => spawnZombieConfig = SpawnTable.Load(ConfigPath);

    public void Init(int level)
    {
        Level = level;
        Refresh();
    }

    public void Levelup()
    {
        Level++;
        Refresh();
    }

    protected override void OnFrame()
    {
        if (driven && GameHelper.Instance is not null) OnUpdate();
    }

    private void Refresh()
    {
        zombieConfigs.Clear();
        if (spawnZombieConfig is null) return;
        foreach (var row in spawnZombieConfig.zombies)
            if (row.StartLevel <= Level) zombieConfigs.Add(row);
        foreach (var row in zombieConfigs)
        {
            row.SpawnTime = 0f;
            row.CalculateRuntimeSpawnRate(Level);
        }
    }

    private void OnUpdate()
    {
        var helper = GameHelper.Instance;
        if (helper is null) return;
        var dt = World.Clock.FrameTime;
        foreach (var row in zombieConfigs)
        {
            if (row.SpawnTime >= row.RuntimeSpawnRate * periodFactor)
            {
                helper.SpawnZombie(row.Type);
                row.SpawnTime = 0f;
            }
            row.SpawnTime += dt;
        }
    }
}
