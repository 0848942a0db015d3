using System.Collections;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Time;

/// <summary>
/// The spawning side of the battle spawner: the two demo sequences (15 zombies, 15 troopers), the
/// spawn operations of the economy and the debug panel, boss arrivals, kill-all and kill-boss.
/// </summary>
public partial class GameHelper
{
    public const int DemoZombieCount = 15;
    public const int DemoTrooperCount = 15;
    public const float KillAllStepSeconds = 0.3f;
    public const int KillAllDamage = 100000;

    /// <summary>Delay of the scheduled boss when <see cref="autoSpawnKing"/> is set.</summary>
    public const float AutoKingDelay = 15f;

    partial void OnSpawnerCreated()
    {
        if (autoSpawn) StartDemoSequences();
        if (autoSpawnKing) Invoke(nameof(SpawnKingZombie), AutoKingDelay);
    }

    /// <summary>Starts the zombie and trooper demo sequences; both stop with this component.</summary>
    internal void StartDemoSequences()
    {
        StartSequence(ZombieDemo());
        StartSequence(TrooperDemo());
    }

    public void SpawnZombie01() => SpawnZombie(0);

    public void SpawnZombie02() => SpawnZombie(1);

    public void SpawnZombie03() => SpawnZombie(2);

    /// <summary>One zombie from template 0, 1 or 2, chosen at random.</summary>
    public void SpawnRandomZombie() => SpawnZombie(World.Random.Range(0, 3));

    /// <summary>The first boss; with <paramref name="effect"/> the building standing in the scene is destroyed first.</summary>
    public void SpawnKingZombie01(bool effect) => SpawnKing(kingZombieTemplate01, effect);

    /// <summary>The second boss; with <paramref name="effect"/> the building standing in the scene is destroyed first.</summary>
    public void SpawnKingZombie02(bool effect) => SpawnKing(kingZombieTemplate02, effect);

    /// <summary>The boss scheduled by <see cref="autoSpawnKing"/>: the first boss, the building left standing.</summary>
    public void SpawnKingZombie() => SpawnKingZombie01(false);

    /// <summary>Kills every common zombie on the field, one every 0.3 s; bosses are left alive.</summary>
    public void KillAll()
    {
        var snapshot = World.FindAll<Zombie>();
        StartSequence(KillOneByOne(snapshot));
    }

    /// <summary>Makes the boss on the field die at once, if there is one.</summary>
    public void KillKingZombie()
    {
        var king = World.FindFirst<KingZombie>();
        if (king is not null) king.MakeDead();
    }

    private void SpawnKing(KingZombie? template, bool effect)
    {
        if (effect)
        {
            var standing = World.FindFirst<Building>();
            standing?.Destroy();
        }
        SpawnBossAtBuilding(template);
    }

    private IEnumerator KillOneByOne(IReadOnlyList<Zombie> snapshot)
    {
        foreach (var zombie in snapshot)
        {
            if (zombie == null || zombie.GetComponent<KingZombie>() is not null) continue;
            yield return Wait.Seconds(KillAllStepSeconds);
            if (zombie != null && zombie.Health > 0) zombie.TakeDamage(KillAllDamage);
        }
    }

    private IEnumerator ZombieDemo()
    {
        yield return Wait.Seconds(1f);
        for (var i = 0; i < DemoZombieCount; i++)
        {
            SpawnZombie(World.Random.Range(0, 3));
            yield return Wait.Seconds(World.Random.Range(3f, 5f));
        }
    }

    private IEnumerator TrooperDemo()
    {
        yield return Wait.Seconds(3f);
        for (var i = 0; i < DemoTrooperCount; i++)
        {
            TrooperManager.Instance?.AddTrooper(World.Random.Range(0, 3));
            yield return Wait.Seconds(World.Random.Range(1f, 2f));
        }
    }
}
