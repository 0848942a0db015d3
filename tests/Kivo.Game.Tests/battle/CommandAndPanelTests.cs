/*
 * Drives the battle through its debug controls: commands, test panel buttons, economy controls,
 * the panel toggle key and the cooldown fill. Most tests build a DemoBattle with demo off, act
 * through Excute, Press or a key, and read the outcome from the world, the gameplay object or the
 * trooper list. The cooldown test and the one for commands outside a battle use a bare
 * HeadlessHost, and the record test needs no host.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.UI;

namespace Kivo.Game.Tests.battle;

public class CommandAndPanelTests
{
    /// <summary>
    /// Dead zombies can still be in the world, so they are filtered out by IsDead. KingZombie
    /// derives from Zombie, so Alive&lt;Zombie&gt; counts kings as well.
    /// </summary>
    private static int Alive<T>(DemoBattle b) where T : Zombie => b.World.FindAll<T>().Count(z => !z.IsDead);

    /// <summary>
    /// Each name becomes one test case. A name added here also needs a case in the switch below, or
    /// the default branch throws.
    /// </summary>
    public static TheoryData<string> CommandNames => new()
    {
        nameof(SpawnZombie1Command), nameof(SpawnZombie2Command), nameof(SpawnZombie3Command), nameof(KillAllZombieCommand),
        nameof(Boss01Command), nameof(Boss02Command), nameof(KillBossCommand), nameof(StoneCommand), nameof(ArrowCommand),
        nameof(SpearCommand), nameof(AxeCommand), nameof(UFOCommand), nameof(UpgradeTrooperCommand), nameof(UpgradeAllTrooperCommand),
        nameof(NextBuildingCommand), nameof(FireMeteorCommand), nameof(BuildingDestroyOneCommand), nameof(BuildingDestroyAllCommand),
    };

    [Theory]
    [MemberData(nameof(CommandNames))]
    public void EveryCommandPerformsItsAction(string name)
    {
        using var b = new DemoBattle(demo: false);
        // The lookup uses the bare class name, so it finds only commands declared without a
        // namespace, and each needs a public parameterless constructor.
        var command = (Command)Activator.CreateInstance(typeof(Command).Assembly.GetType(name)!)!;
        // A small field to act on: two common zombies, a boss and one trooper of each of two kinds.
        b.Helper.SpawnZombie(ZombieType.Zombie1);
        b.Helper.SpawnZombie(ZombieType.Zombie2);
        b.Helper.SpawnKingZombie01(false);
        // The upgrade cases below depend on this order. The list starts as Arrow, Stone: upgrading
        // one gives Arrow, Arrow, and upgrading all gives Spear, Arrow.
        b.Troops.AddTrooper(1);
        b.Troops.AddTrooper(0);
        b.Host.Step();
        // Taken before the command runs, because NextBuildingCommand replaces Gameplay.Building
        // and the checks need the old one.
        var building = b.Gameplay.Building!;
        command.Excute();
        // Gives actions that play out over several frames a second to finish before the field is
        // read.
        b.Host.RunSeconds(1f);
        var types = b.Troops.Troopers.Select(t => t.Type).ToArray();
        switch (command)
        {
            // One zombie of this type was placed above and the command adds another. Zombie3 was
            // not placed, so its case expects one.
            case SpawnZombie1Command: Assert.Equal(2, b.World.FindAll<Zombie>().Count(z => z.Type == ZombieType.Zombie1)); break;
            case SpawnZombie2Command: Assert.Equal(2, b.World.FindAll<Zombie>().Count(z => z.Type == ZombieType.Zombie2)); break;
            case SpawnZombie3Command: Assert.Equal(1, b.World.FindAll<Zombie>().Count(z => z.Type == ZombieType.Zombie3)); break;
            // The king is spared: the single living Zombie is the same object as the single living
            // KingZombie.
            case KillAllZombieCommand:
                Assert.Equal(1, Alive<Zombie>(b));
                Assert.Equal(1, Alive<KingZombie>(b));
                break;
            // The king placed above plus the new one make two.
            case Boss01Command or Boss02Command:
                Assert.Equal(0, building.health);
                Assert.Equal(2, Alive<KingZombie>(b));
                break;
            case KillBossCommand: Assert.Equal(0, Alive<KingZombie>(b)); break;
            // A new trooper is appended to the list, so the last entry is the one the command
            // added.
            case StoneCommand: Assert.Equal(TrooperType.Stone, types[^1]); break;
            case ArrowCommand: Assert.Equal(TrooperType.Arrow, types[^1]); break;
            case SpearCommand: Assert.Equal(TrooperType.Spear, types[^1]); break;
            case AxeCommand: Assert.Equal(TrooperType.Axe, types[^1]); break;
            case UFOCommand: Assert.Equal(TrooperType.UFO, types[^1]); break;
            case UpgradeTrooperCommand: Assert.Equal(new[] { TrooperType.Arrow, TrooperType.Arrow }, types); break;
            case UpgradeAllTrooperCommand: Assert.Equal(new[] { TrooperType.Spear, TrooperType.Arrow }, types); break;
            case NextBuildingCommand:
                Assert.NotSame(building, b.Gameplay.Building);
                Assert.False(building.SceneObject.ActiveSelf);
                break;
            case FireMeteorCommand: Assert.Single(b.Gameplay.GetComponentsInChildren<Meteor>()); break;
            case BuildingDestroyOneCommand: Assert.Equal(3, building.health); break;
            case BuildingDestroyAllCommand: Assert.Equal(0, building.health); break;
            default: throw new InvalidOperationException($"no check for {name}");
        }
        Assert.Empty(b.Errors);
    }

    [Fact]
    public void StoneAndUfoCommandsOnAnEmptyRosterFillSlots0And1()
    {
        using var b = new DemoBattle(demo: false);
        new StoneCommand().Excute();
        new UFOCommand().Excute();
        // Slots are filled in order of arrival whatever the trooper's kind, and attackPos is set
        // within Excute, so no step is needed.
        var slots = b.Troops.trooperHolder!;
        Assert.Equal(slots.GetChild(0).Position, b.Troops.Troopers[0].attackPos);
        Assert.Equal(slots.GetChild(1).Position, b.Troops.Troopers[1].attackPos);
    }

    [Fact]
    public void CommandsOutsideABattleFailWithAClearMessage()
    {
        using var host = new HeadlessHost(0.02f, seed: 1);
        // The host has a world but no battle stage, so the command must report the missing battle.
        var e = Assert.Throws<InvalidOperationException>(() => new SpawnZombie1Command().Excute());
        Assert.Contains("No battle is running", e.Message);
    }

    [Fact]
    public void AGameRecordKeepsCommandsWithTheirTimesAndInitKeepsTheDefinedOnes()
    {
        var record = new GameRecord();
        record.defineCommands.Add(new StoneCommand());
        record.Add(new KillAllZombieCommand(), 1.5f);
        record.Add(new UFOCommand(), 3f);
        // commands and times are parallel lists: index 1 in both belongs to the UFO command
        // recorded at 3 seconds. Init empties the two together and leaves defineCommands alone.
        Assert.IsType<UFOCommand>(record.commands[1]);
        Assert.Equal(3f, record.times[1]);
        record.Init();
        Assert.Empty(record.commands);
        Assert.Empty(record.times);
        Assert.Single(record.defineCommands);
    }

    [Fact]
    public void TabHidesAndShowsTheDebugPanelsButKeepsTheCoinCounter()
    {
        using var b = new DemoBattle(demo: false);
        // Both objects are looked up while visible and kept, so the checks after the toggle don't
        // depend on a search finding a hidden panel.
        var panel = b.World.FindFirst<TestUI>()!.SceneObject;
        var coins = b.World.FindFirst<CoinFake>()!.SceneObject;

        b.Host.Input.Press(DebugPanelToggle.ToggleKey);
        b.Host.Step(2);
        Assert.False(panel.ActiveInHierarchy);
        Assert.True(coins.ActiveInHierarchy);

        b.Host.Input.Press(DebugPanelToggle.ToggleKey);
        b.Host.Step(2);
        Assert.True(panel.ActiveInHierarchy);
    }

    private static Button PanelButton(DemoBattle b, Func<TestUI, Button?> pick) => pick(b.World.FindFirst<TestUI>()!)!;

    [Fact]
    public void EveryTestPanelButtonRunsItsAction()
    {
        // All presses act on one battle, so their order matters: each expected value builds on the
        // presses before it.
        using var b = new DemoBattle(demo: false);
        var building = b.Gameplay.Building!;
        PanelButton(b, p => p.spawnTrooperButton).Press();
        Assert.Single(b.Troops.Troopers);
        // The spawned trooper climbs one kind per upgrade, to Arrow here and to Spear with the
        // next button.
        PanelButton(b, p => p.upgradeoneTrooperButton).Press();
        Assert.Equal(TrooperType.Arrow, b.Troops.Troopers[0].Type);
        PanelButton(b, p => p.upgradeAllTrooperButton).Press();
        Assert.Equal(TrooperType.Spear, b.Troops.Troopers[0].Type);
        PanelButton(b, p => p.spawnZombieButton).Press();
        // Has to be checked before the boss buttons, since kings would also be counted as Zombie.
        Assert.Single(b.World.FindAll<Zombie>());
        PanelButton(b, p => p.boss01Button).Press();
        // Read directly after the press with no step between. The second boss button further down
        // is the one that brings the health to 0.
        Assert.Equal(4, building.health);
        Assert.Single(b.World.FindAll<KingZombie>());
        PanelButton(b, p => p.meteorButton).Press();
        Assert.Single(b.Gameplay.GetComponentsInChildren<Meteor>());
        PanelButton(b, p => p.catapultButton).Press();
        // The search includes inactive objects, so the skill is found even when its object is
        // switched off.
        Assert.True(b.World.FindFirst<Skill01>(includeInactive: true)!.playable!.IsPlaying);
        PanelButton(b, p => p.boss02Button).Press();
        Assert.Equal(0, building.health);
        Assert.Equal(2, b.World.FindAll<KingZombie>().Count);
        PanelButton(b, p => p.changeBuilding).Press();
        Assert.NotSame(building, b.Gameplay.Building);
        // Lets everything started by the presses run on, so that errors logged in later frames are
        // caught too.
        b.Host.RunSeconds(1f);
        Assert.Empty(b.Errors);
    }

    [Fact]
    public void TheEconomyControlsStartTheSpawnEconomyAndRaiseItsLevel()
    {
        using var b = new DemoBattle(demo: false);
        var controls = b.World.FindFirst<LevelIncomeControls>()!;
        var income = controls.income!;
        // Nothing spawns until the start button sets driven. With demo off and no other spawn call
        // in this test, the zombies found at the end come from the economy.
        Assert.False(income.driven);
        controls.startButton!.Press();
        Assert.True(income.driven);
        Assert.Equal(1, income.Level);
        controls.levelUpButton!.Press();
        Assert.Equal(2, income.Level);
        b.Host.Step();
        // The label is read after a step, whereas Level changes within the press itself.
        Assert.StartsWith("Level 2:", controls.label!.Content);
        b.Host.RunSeconds(11f);
        Assert.NotEmpty(b.World.FindAll<Zombie>());
    }

    [Fact]
    public void ACooldownFillsOnClickEmptiesOverItsDurationAndIgnoresClicksMeanwhile()
    {
        using var host = new HeadlessHost(0.02f, seed: 1);
        var obj = new SceneObject(host.World, "Button");
        var button = obj.AddComponent<Button>();
        var image = new SceneObject(host.World, "Fill").AddComponent<Image>();
        // A starting value other than 0 proves that the cooldown itself empties the image when it
        // starts.
        image.FillAmount = 0.7f;
        var cooldown = obj.AddComponent<CooldownUI>();
        cooldown.image = image;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Step();
        Assert.Equal(0f, image.FillAmount);
        Assert.Equal(10f, cooldown.duration);

        button.Press();
        Assert.True(cooldown.cooldowning);
        Assert.Equal(1f, image.FillAmount);
        host.RunSeconds(5f);
        var half = image.FillAmount;
        Assert.InRange(half, 0.05f, 0.95f);
        // The button still raises OnClick during a cooldown, so clicks reaches 2, but the running
        // fill is not restarted.
        button.Press();
        Assert.Equal(half, image.FillAmount);
        Assert.Equal(2, clicks);
        // 5 + 5.02 seconds is one 0.02 frame more than the 10 second duration, which leaves room
        // for rounding in the summed frame times.
        host.RunSeconds(5.02f);
        Assert.Equal(0f, image.FillAmount, 3);
        Assert.False(cooldown.cooldowning);
        button.Press();
        Assert.Equal(1f, image.FillAmount);
        Assert.True(cooldown.cooldowning);
    }
}
