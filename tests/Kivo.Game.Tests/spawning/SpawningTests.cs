/*
 * These tests check how zombies and bosses enter the battle, how the helper kills them and what a
 * death pays. Each one builds its own DemoBattle, calls the spawning methods on b.Helper and then
 * looks up the results in the world. With demo set to false nothing is scheduled, so a test sees
 * only what it spawned itself; the boss schedule test passes true. Timed behaviour is checked by
 * running the host for a number of game seconds and comparing against the world clock.
 */
using System.Numerics;
using Kivo.Game.Tests.battle;

namespace Kivo.Game.Tests.spawning;

public class SpawningTests
{
    [Fact]
    public void SpawnedZombiesStandOnTheGroundInTheSpawnAreaUnderTheBattleController()
    {
        using var b = new DemoBattle(demo: false);
        var area = b.Helper.ZombieSpawnArea!;
        for (var i = 0; i < 20; i++) b.Helper.SpawnRandomZombie();
        var zombies = b.World.FindAll<Zombie>();
        Assert.Equal(20, zombies.Count);
        Assert.All(zombies, z =>
        {
            Assert.Equal(0f, z.Transform.Position.Y);
            Assert.Same(b.Gameplay.Transform, z.Transform.Parent);
            var p = z.Transform.Position;
            // The point is lifted to the area's own height, so that only X and Z decide whether it
            // lies inside.
            Assert.True(area.Contains(new Vector3(p.X, area.Transform.Position.Y, p.Z)));
            Assert.True(z.Type is ZombieType.Zombie1 or ZombieType.Zombie2 or ZombieType.Zombie3);
        });
        Assert.True(zombies.Select(z => z.Type).Distinct().Count() > 1);
    }

    [Fact]
    public void SpawningByKindCopiesTheFirstTemplateOfThatKind()
    {
        using var b = new DemoBattle(demo: false);
        var first = b.Helper.zombieTemplates[0];
        var twin = b.World.Copy(first, b.Helper.Transform);
        twin.Health = 99;
        b.Helper.zombieTemplates = [.. b.Helper.zombieTemplates, twin];
        // The lookup is rebuilt from the longer list. TryAdd keeps the first entry for a key, so
        // the twin with health 99 is passed over and the spawned zombie has the first template's
        // health.
        b.Helper.zombieDic.Clear();
        foreach (var t in b.Helper.zombieTemplates) b.Helper.zombieDic.TryAdd(t.Type, t);
        var z = b.Helper.SpawnZombie(first.Type);
        Assert.Equal(first.Health, z.Health);
    }

    [Fact]
    public void KillAllKillsCommonZombiesOneEvery03SecondsAndLeavesBosses()
    {
        using var b = new DemoBattle(demo: false);
        var common = Enumerable.Range(0, 3).Select(_ => b.Helper.SpawnZombie(ZombieType.Zombie2)).ToArray();
        b.Helper.SpawnKingZombie02(false);
        b.Host.Step();
        var deaths = new List<float>();
        Zombie.OnZombieDead += _ => deaths.Add(b.World.Clock.Time);
        var start = b.World.Clock.Time;
        b.Helper.KillAll();
        b.Host.RunSeconds(2f);
        Assert.Equal(3, deaths.Count);
        Assert.All(common, z => Assert.True(z.IsDead));
        Assert.False(b.World.FindFirst<KingZombie>()!.IsDead);
        var offsets = deaths.Select(t => t - start).ToArray();
        // Deaths are due 0.3, 0.6 and 0.9 seconds after the call. Each may come up to one frame of
        // 1/60 second late, and 0.001 covers float rounding: the second must fall between 0.599
        // and about 0.618.
        for (var i = 0; i < 3; i++) Assert.InRange(offsets[i], 0.3f * (i + 1) - 0.001f, 0.3f * (i + 1) + 1f / 60f + 0.001f);
    }

    [Fact]
    public void BossesStartAtTheBuildingAndTheSecondFlagDestroysItFirst()
    {
        using var b = new DemoBattle(demo: false);
        var building = b.Gameplay.Building!;
        b.Helper.SpawnKingZombie01(false);
        var boss = b.World.FindFirst<KingZombie>()!;
        Assert.Equal(new Vector3(GameHelper.BuildingPos.X, 0f, GameHelper.BuildingPos.Z), boss.Transform.Position);
        Assert.Equal(ZombieType.Boss1, boss.Type);
        // The building is still at its full health of 4, as the flag was false. With true, below,
        // it drops to 0 within the call, before any frame has run.
        Assert.Equal(4, building.health);
        b.Helper.SpawnKingZombie02(true);
        Assert.Equal(0, building.health);
        b.Host.Step();
        b.Helper.KillKingZombie();
        // Two bosses are in the world by now, and one call kills just one of them.
        Assert.Single(b.World.FindAll<KingZombie>(), k => k.IsDead);
    }

    [Fact]
    public void TheScheduledBossOfAutoSpawnKingIsTheFirstBossWithTheBuildingLeftStanding()
    {
        using var b = new DemoBattle(demo: true);
        var building = b.Gameplay.Building!;
        b.Host.RunSeconds(GameHelper.AutoKingDelay - 0.2f);
        Assert.Empty(b.World.FindAll<KingZombie>());
        // Read shortly before the boss is due, so that damage done earlier in the demo does not
        // count against the boss.
        var healthBefore = building.health;
        b.Host.RunSeconds(0.4f);
        var boss = Assert.Single(b.World.FindAll<KingZombie>());
        Assert.Equal(ZombieType.Boss1, boss.Type);
        Assert.Equal(healthBefore, building.health);
        Assert.Empty(b.Errors);
    }

    [Fact]
    public void TheDemoSequencesBring15ZombiesAnd15TroopersOfTheThreeFirstKinds()
    {
        using var b = new DemoBattle(demo: false);
        b.Helper.autoSpawn = true;
        var appeared = new List<Zombie>();
        // Subscribed before the sequences start, so that no appearance is missed.
        Zombie.OnZombieAppear += appeared.Add;
        b.Helper.StartDemoSequences();
        b.Host.RunSeconds(0.9f);
        Assert.Empty(appeared);
        // Long enough for both sequences to run to their end; the counts would also show any spawn
        // beyond the planned number.
        b.Host.RunSeconds(80f);
        Assert.Equal(GameHelper.DemoZombieCount, appeared.Count);
        Assert.Equal(GameHelper.DemoTrooperCount, b.Troops.Troopers.Count);
        // Levels 0 to 2 are Stone, Arrow and Spear.
        Assert.All(b.Troops.Troopers, t => Assert.True(t.Level <= 2));
    }

    [Fact]
    public void TheCoinCounterStartsAt1000AndAdds100PerDeath()
    {
        using var b = new DemoBattle(demo: false);
        var coins = b.World.FindFirst<CoinFake>()!;
        Assert.Equal("1000", coins.text!.Content);
        var z = b.Helper.SpawnZombie(ZombieType.Zombie1);
        // Far more than a Zombie1's starting health of 3, so this one hit kills it.
        z.TakeDamage(100);
        Assert.Equal(1100, coins.startCoin);
        // The shown number rolls up once the coins have flown to it.
        Assert.Equal("1000", coins.text.Content);
        // The flight comes first, and the extra 0.6 seconds let the number finish rolling up.
        b.Host.RunSeconds(CoinFlight.FlightSeconds + 0.6f);
        Assert.Equal("1100", coins.text.Content);
    }
}
