/*
 * Checks how often zombies spawn, from the arithmetic of a single row up to a running battle. A
 * row turns the level into a period, SpawnTable loads the rows from a resource, and
 * ZombieLevelIncome runs a timer for the rows its level has reached. Tests with their own table
 * register it before the economy is created, because that is when it must be found. The last test
 * covers a separate demo button that only counts up and formats numbers.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;
using Kivo.Engine.UI;
using Kivo.Game.Tests.battle;

namespace Kivo.Game.Tests.spawning;

public class SpawnEconomyTests
{
    /// <summary>
    /// The period is 10 − 0.25 × (level − 1), with the level held between 1 and 25. Level 5 gives
    /// 10 − 1 = 9, level 25 gives 10 − 6 = 4, and level 40 counts as 25; level 0 counts as 1 and
    /// stays at 10.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]
    [InlineData(1, 10f)]
    [InlineData(2, 9.75f)]
    [InlineData(5, 9f)]
    [InlineData(9, 8f)]
    [InlineData(13, 7f)]
    [InlineData(17, 6f)]
    [InlineData(21, 5f)]
    [InlineData(25, 4f)]
    [InlineData(40, 4f)]
    public void TheDefaultRowShrinksItsPeriodByAQuarterSecondPerLevelUpToLevel25(int level, float period)
    {
        var row = new ZombieConfig();
        row.CalculateRuntimeSpawnRate(level);
        Assert.Equal(period, row.RuntimeSpawnRate, 4);
    }

    /// <summary>
    /// Reductions count from the row's own start level. Starting at 3, level 4 takes one step (12 −
    /// 0.5 = 11.5) and level 2 takes none. In the first case 1 − 0.25 × 10 would be negative, so
    /// the step itself, 0.25, becomes the period.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f, 1, 11, 0.25f)] // the floor, not −1.5
    [InlineData(12f, 0.5f, 3, 3, 12f)]
    [InlineData(12f, 0.5f, 3, 4, 11.5f)]
    [InlineData(12f, 0.5f, 3, 2, 12f)]
    public void PeriodsAreClampedToTheRowsLevelsAndNeverFallBelowTheStep(float rate, float reduce, int start, int level, float period)
    {
        var row = new ZombieConfig { SpawnRate = rate, ReduceSpawnTime = reduce, StartLevel = start, MaxLevel = 25 };
        row.CalculateRuntimeSpawnRate(level);
        Assert.Equal(period, row.RuntimeSpawnRate, 4);
    }

    [Fact]
    public void TheSpawnTableResourceIsRealAndItsRowsKeepTheirAssetOrder()
    {
        using var host = new HeadlessHost(0.02f, seed: 1);
        var table = SpawnTable.Load(ZombieLevelIncome.ConfigPath);
        Assert.NotEmpty(table.zombies);
        Assert.NotEmpty(table.upgradesPrice);
        Assert.Equal(ZombieType.Zombie1, table.zombies[0].Type);
        Assert.Equal(ZombieType.Zombie2, table.zombies[1].Type);
        Assert.Equal(2, table.zombies[1].StartLevel);
        Assert.All(table.zombies, r => Assert.True(r.SpawnRate > 0f && r.StartLevel >= 1));
        // Both loads return one object, so a change made to a row through one is seen through the
        // other.
        Assert.Same(table, SpawnTable.Load(ZombieLevelIncome.ConfigPath));
    }

    [Fact]
    public void AMalformedTableIsReportedAndSpawnsNothing()
    {
        using var host = new HeadlessHost(0.02f, seed: 1);
        using var log = new CapturingLogSink();
        // The text breaks off in the middle of a row. Load must still return a table, an empty
        // one, so that callers need no null check.
        PlatformServices.Resources.Register("Upgrade/Broken", "{ \"zombies\": [ { \"Type\": 12.5 ");
        var table = SpawnTable.Load("Upgrade/Broken");
        Assert.Empty(table.zombies);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("Upgrade/Broken") && m.Contains("malformed"));
    }

    private static DemoBattle BattleWithTable(params ZombieConfig[] rows)
    {
        var table = new SpawnZombieConfig();
        table.zombies.AddRange(rows);
        // Registered before the stage builds, so the economy takes this small table.
        return new DemoBattle(demo: false, beforeLoad: () => PlatformServices.Resources.Register(ZombieLevelIncome.ConfigPath, table));
    }

    /// <summary>
    /// Counts the zombies in the world at this moment, not spawns, so one removed before the check
    /// would lower the number.
    /// </summary>
    private static int Spawned(DemoBattle b, ZombieType type) => b.World.FindAll<Zombie>().Count(z => z.Type == type);

    [Fact]
    public void EachActiveRowSpawnsOncePerPeriodAndRowsBelowTheLevelStayQuiet()
    {
        using var b = BattleWithTable(
            new ZombieConfig { Type = ZombieType.Zombie1, SpawnRate = 2f, ReduceSpawnTime = 0.5f, StartLevel = 2 },
            new ZombieConfig { Type = ZombieType.Zombie3, SpawnRate = 3f, ReduceSpawnTime = 0.5f, StartLevel = 3 });
        var income = b.World.FindFirst<ZombieLevelIncome>()!;
        income.driven = true;
        // Level 0 is below both start levels, so even 5 s, longer than either period, brings
        // nothing.
        b.Host.RunSeconds(5f);
        Assert.Equal(0, income.Level);
        Assert.Empty(b.World.FindAll<Zombie>());

        income.Init(2);
        Assert.Single(income.zombieConfigs);
        // At its start level the first row keeps its full 2 s period: none at 1.9 s, one at 2.1 s,
        // two at 4.1 s.
        b.Host.RunSeconds(1.9f);
        Assert.Equal(0, Spawned(b, ZombieType.Zombie1));
        b.Host.RunSeconds(0.2f);
        Assert.Equal(1, Spawned(b, ZombieType.Zombie1));
        b.Host.RunSeconds(2f);
        Assert.Equal(2, Spawned(b, ZombieType.Zombie1));

        income.Levelup();
        Assert.Equal(3, income.Level);
        // The first row is now one level past its start, 2 − 0.5 = 1.5, while the second has just
        // become active at its full 3.
        Assert.Equal(new[] { 1.5f, 3f }, income.zombieConfigs.Select(r => r.RuntimeSpawnRate));
        Assert.All(income.zombieConfigs, r => Assert.True(r.SpawnTime < 0.05f));
        // With timers starting near zero, the first row spawns at 1.5 s and 3 s, making 2 + 2 = 4,
        // and the second spawns once at 3 s.
        b.Host.RunSeconds(3.05f);
        Assert.Equal(4, Spawned(b, ZombieType.Zombie1));
        Assert.Equal(1, Spawned(b, ZombieType.Zombie3));
    }

    [Fact]
    public void TheStepWaitsWhileNoSpawnerExists()
    {
        // A bare host without a battle, so no GameHelper exists to spawn through.
        using var host = new HeadlessHost(0.02f, seed: 1);
        using var log = new CapturingLogSink();
        var table = new SpawnZombieConfig();
        table.zombies.Add(new ZombieConfig { Type = ZombieType.Zombie2, SpawnRate = 1f, StartLevel = 1 });
        PlatformServices.Resources.Register(ZombieLevelIncome.ConfigPath, table);
        var income = new SceneObject(host.World, "Income").AddComponent<ZombieLevelIncome>();
        income.driven = true;
        income.Init(1);
        // Three periods of this row, long enough for a spawn attempt to fail and log an error if
        // the step did not wait.
        host.RunSeconds(3f);
        Assert.Null(GameHelper.Instance);
        Assert.Empty(log.Messages(LogLevel.Error));
        // Nothing ran, so the row's timer has not moved either.
        Assert.Equal(0f, table.zombies[0].SpawnTime);
    }

    [Fact]
    public void TheDemoButtonAddsItsStepsAndFormatsOneDecimalWithoutALeadingZero()
    {
        using var host = new HeadlessHost(0.02f, seed: 1);
        var obj = new SceneObject(host.World, "Button");
        var button = obj.AddComponent<Button>();
        var text1 = new SceneObject(host.World, "T1").AddComponent<Text>();
        var text2 = new SceneObject(host.World, "T2").AddComponent<Text>();
        var demo = obj.AddComponent<InCreatementWithClick>();
        demo.text1 = text1;
        demo.text2 = text2;
        // The texts get their starting values during the first frame; after that a press updates
        // them at once, without another step.
        host.Step();
        Assert.Equal("x1.1", text1.Content);
        Assert.Equal("10.0k", text2.Content);
        button.Press();
        Assert.Equal("x1.2", text1.Content);
        Assert.Equal("10.2k", text2.Content);
        Assert.Equal(".5", InCreatementWithClick.Format(0.5f));
        Assert.Equal("12.0", InCreatementWithClick.Format(12f));
    }
}
