/*
 * Tests that restarting gives a new battle with nothing carried over. The game is started through
 * its normal startup, the first battle is changed in several ways, and the restart is confirmed
 * through the buttons. The test then compares the second Gameplay and its managers with the first
 * and uses them once more.
 */
using Kivo.Engine.Hosting;
using Kivo.Game.Tests.framework;

namespace Kivo.Game.Tests.battle;

public sealed class RestartTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly string data = Directory.CreateTempSubdirectory("kivo-battle-").FullName;

    public void Dispose()
    {
        host.Dispose();
        // The host goes first, so that the game is shut down before its data folder is deleted.
        Directory.Delete(data, recursive: true);
    }

    private bool RunUntilBattleShown() => BootWait.UntilGameplayShown(host, 600, () => Gameplay.Instance is not null);

    [Fact]
    public void TheRestartButtonRebuildsAFreshWorkingBattleThroughTheSceneManager()
    {
        GameStartup.Install(host.World, new GameLaunch(data, 1, false, true));
        Assert.True(RunUntilBattleShown());
        var first = Gameplay.Instance!;
        // Leaves traces a fresh battle must not show: health down from 4 to 3, a meteor in flight
        // and living zombies.
        first.Building!.Damage();
        first.FireMeteor();
        BattleDevKeys.SpawnOneOfEach();
        host.Step(10);
        Assert.Equal(3, first.Building!.health);

        first.restartButton!.OnClick.Invoke();
        // Normal play asks first.
        var confirm = host.World.FindFirst<RestartConfirm>()!;
        Assert.True(confirm.IsOpen);
        confirm.yesButton!.OnClick.Invoke();
        // A new Gameplay alone is not enough: the scene manager must also have finished its
        // current action, or the checks would run in the middle of the switch.
        Assert.True(host.RunUntil(() => Gameplay.Instance is { } g && !ReferenceEquals(g, first) && SceneManager.Instance.CurrentAction is null, 600));
        host.Step(5);

        var second = Gameplay.Instance!;
        Assert.False(first.IsAlive);
        Assert.True(second.IsAlive);
        Assert.Equal(4, second.Building!.health);
        Assert.True(second.Building.Targetable);
        Assert.Single(SceneManager.Instance.VisibleScenes, s => s.id == SceneID.Gameplay);
        Assert.Same(second.SceneObject.GetComponentInChildren<ZombieManager>(), ZombieManager.Instance);
        Assert.Empty(ZombieManager.Instance!.zombies);

        // The new battle works: a meteor leaves from launch point 1 and the buttons are bound.
        second.damageButton!.OnClick.Invoke();
        Assert.Equal(1, second.gunIndex);
        BattleDevKeys.SpawnOneOfEach();
        host.Step();
        Assert.Equal(5, ZombieManager.Instance.zombies.Count);
    }
}
