using Kivo.Engine.Core;
using Kivo.Engine.Input;

/// <summary>
/// Developer keys of the battle: Z copies one zombie of each kind into the spawn area (bosses at
/// the building), M fires a meteor, D damages and X destroys the shown building, N shows the next one.
/// They work while the debug panels are visible (Tab, handled by <see cref="DebugPanelToggle"/>)
/// and always in the demo (<see cref="DeveloperKeys"/>).
/// </summary>
public sealed class BattleDevKeys : Behaviour
{
    protected override void OnFrame()
    {
        var input = World.Input;
        if (!DeveloperKeys.AnyPressed(World, Key.Z, Key.M, Key.D, Key.X, Key.N)) return;
        if (input.WasKeyPressed(Key.Z)) SpawnOneOfEach();
        if (input.WasKeyPressed(Key.M)) Gameplay.Instance?.FireMeteor();
        if (input.WasKeyPressed(Key.D)) Gameplay.Instance?.Building?.Damage();
        if (input.WasKeyPressed(Key.X)) Gameplay.Instance?.Building?.Destroy();
        if (input.WasKeyPressed(Key.N)) Gameplay.Instance?.NextBuilding();
    }

    /// <summary>One common zombie of each kind in the spawn area and both bosses at the building.</summary>
    public static void SpawnOneOfEach()
    {
        var helper = GameHelper.Instance;
        if (helper is null)
        {
            Log.Warning("No battle is running: nothing to spawn zombies into");
            return;
        }
        foreach (var type in new[] { ZombieType.Zombie1, ZombieType.Zombie2, ZombieType.Zombie3 })
            if (helper.zombieDic.ContainsKey(type)) helper.SpawnZombie(type);
        helper.SpawnBossAtBuilding(helper.kingZombieTemplate01);
        helper.SpawnBossAtBuilding(helper.kingZombieTemplate02);
    }
}
