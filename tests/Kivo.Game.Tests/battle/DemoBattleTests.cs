/*
 * Runs the demo battle unattended for 60 simulated seconds, writing its state to the test output
 * after each one, then checks that zombies died, a building fell, the troopers are complete and no
 * error was logged.
 */
using Xunit.Abstractions;

namespace Kivo.Game.Tests.battle;

public class DemoBattleTests(ITestOutputHelper output)
{
    [Fact]
    public void TheDemoBattleKillsZombiesAndDestroysABuildingWithinAMinuteWithoutErrors()
    {
        using var b = new DemoBattle(demo: true);
        var killed = 0;
        Zombie.OnZombieDead += _ => killed++;
        for (var s = 0; s < 60; s++)
        {
            b.Host.RunSeconds(1f);
            var building = b.Gameplay.Building!;
            output.WriteLine($"t={s + 1} health={building.health} targetable={building.Targetable} killed={killed} troopers={b.Troops.Troopers.Count} zombies={b.World.FindAll<Zombie>().Count}");
        }
        Assert.Empty(b.Errors);
        Assert.True(killed > 0, "no zombie died");
        // Searches the whole list, because the current building can be a different one by the end.
        Assert.Contains(b.Gameplay.buildings, x => x.health == 0);
        Assert.Equal(GameHelper.DemoTrooperCount, b.Troops.Troopers.Count);
    }
}
