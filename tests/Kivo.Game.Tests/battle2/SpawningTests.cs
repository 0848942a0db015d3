/*
 * Checks how GameHelper brings zombies, bosses and the demo's scripted waves into a battle, and
 * what their deaths trigger. Each test owns a DemoBattle; its demo flag decides whether the
 * automatic sequences run by themselves, so most tests switch it off and call the helper directly.
 * Timed behaviour is observed by running the host for some seconds and recording the static zombie
 * events or searching the world.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.UI;
using Xunit;

namespace Kivo.Game.Tests.battle2;

public class SpawningTests
{
    [Fact]
    public void Spawned_zombies_stand_on_the_ground_in_the_spawn_area_under_the_battle_controller()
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
            // The zombie stands at y = 0 while the area has a height of its own, so the point is
            // lifted to the area's height and only x and z decide.
            Assert.True(area.Contains(new Vector3(p.X, area.Transform.Position.Y, p.Z)));
            Assert.True(z.Type is ZombieType.Zombie1 or ZombieType.Zombie2 or ZombieType.Zombie3);
        });
        // Twenty random picks have to include more than one kind, which a spawner stuck on a
        // single template would fail.
        Assert.True(zombies.Select(z => z.Type).Distinct().Count() > 1);
    }

    [Fact]
    public void Spawning_by_kind_copies_the_first_template_of_that_kind()
    {
        using var b = new DemoBattle(demo: false);
        var first = b.Helper.zombieTemplates[0];
        var twin = b.World.Copy(first, b.Helper.Transform);
        // The twin has the same kind but a different health, so the spawned zombie's health tells
        // which template was copied.
        twin.Health = 99;
        b.Helper.zombieTemplates = [.. b.Helper.zombieTemplates, twin];
        b.Helper.zombieDic.Clear();
        // TryAdd ignores a kind that is already present, so the earlier template wins over the
        // twin at the end of the array.
        foreach (var t in b.Helper.zombieTemplates) b.Helper.zombieDic.TryAdd(t.Type, t);
        var z = b.Helper.SpawnZombie(first.Type);
        Assert.Equal(first.Health, z.Health);
    }

    [Fact]
    public void Kill_all_kills_common_zombies_one_every_0_3_seconds_and_leaves_bosses()
    {
        using var b = new DemoBattle(demo: false);
        var common = Enumerable.Range(0, 3).Select(_ => b.Helper.SpawnZombie(ZombieType.Zombie2)).ToArray();
        // A boss is present when KillAll runs, so the test can show that it is passed over.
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
        // Deaths are due 0.3, 0.6 and 0.9 s after the call, and each may come up to one frame of
        // 1/60 s late. The second, for example, must fall between 0.599 and about 0.618 s.
        for (var i = 0; i < 3; i++) Assert.InRange(offsets[i], 0.3f * (i + 1) - 0.001f, 0.3f * (i + 1) + 1f / 60f + 0.001f);
    }

    [Fact]
    public void Bosses_start_at_the_building_and_the_second_flag_destroys_it_first()
    {
        using var b = new DemoBattle(demo: false);
        var building = b.Gameplay.Building!;
        b.Helper.SpawnKingZombie01(false);
        var boss = b.World.FindFirst<KingZombie>()!;
        // A boss takes the building's x and z but stands at height zero.
        Assert.Equal(new Vector3(GameHelper.BuildingPos.X, 0f, GameHelper.BuildingPos.Z), boss.Transform.Position);
        Assert.Equal(ZombieType.Boss1, boss.Type);
        Assert.Equal(4, building.health);
        // Passing true brings the building from 4 straight to 0 before the call returns, as no
        // step runs in between.
        b.Helper.SpawnKingZombie02(true);
        Assert.Equal(0, building.health);
        b.Host.Step();
        b.Helper.KillKingZombie();
        // Two bosses are in the world by now, and one KillKingZombie call kills just one of them.
        Assert.Single(b.World.FindAll<KingZombie>(), k => k.IsDead);
    }

    [Fact]
    public void The_scheduled_boss_of_autoSpawnKing_is_the_first_boss_with_the_building_left_standing()
    {
        using var b = new DemoBattle(demo: true);
        var building = b.Gameplay.Building!;
        // The checks sit 0.2 s before and 0.2 s after the scheduled moment, so a boss that is
        // early or late fails the test.
        b.Host.RunSeconds(GameHelper.AutoKingDelay - 0.2f);
        Assert.Empty(b.World.FindAll<KingZombie>());
        // Read just before the boss is due, so that earlier damage to the building does not affect
        // the comparison.
        var healthBefore = building.health;
        b.Host.RunSeconds(0.4f);
        var boss = Assert.Single(b.World.FindAll<KingZombie>());
        Assert.Equal(ZombieType.Boss1, boss.Type);
        Assert.Equal(healthBefore, building.health);
        Assert.Empty(b.Errors);
    }

    [Fact]
    public void The_demo_sequences_bring_15_zombies_and_15_troopers_of_the_three_first_kinds()
    {
        using var b = new DemoBattle(demo: false);
        // The battle was made without the demo, so the flag is set and the sequences are started
        // by hand, after the listener is attached and can see the first zombie.
        b.Helper.autoSpawn = true;
        var appeared = new List<Zombie>();
        Zombie.OnZombieAppear += appeared.Add;
        b.Helper.StartDemoSequences();
        b.Host.RunSeconds(0.9f);
        Assert.Empty(appeared);
        b.Host.RunSeconds(80f);
        Assert.Equal(GameHelper.DemoZombieCount, appeared.Count);
        Assert.Equal(GameHelper.DemoTrooperCount, b.Troops.Troopers.Count);
        // Levels count from zero, so the three first kinds are 0, 1 and 2.
        Assert.All(b.Troops.Troopers, t => Assert.True(t.Level <= 2));
    }

    [Fact]
    public void The_coin_counter_starts_at_1000_and_adds_100_per_death()
    {
        using var b = new DemoBattle(demo: false);
        var coins = b.World.FindFirst<CoinFake>()!;
        Assert.Equal("1000", coins.text!.Content);
        var z = b.Helper.SpawnZombie(ZombieType.Zombie1);
        // The counter changes during the killing call itself, so no step is needed before reading
        // it.
        z.TakeDamage(100);
        Assert.Equal("1100", coins.text.Content);
        Assert.Equal(1100, coins.startCoin);
    }
}
