using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Physics;

/// <summary>
/// The values of the running battle a developer can tune, each starting at its value now and
/// changing the battle at once: game speed, zombie walking speed and trooper throw interval (as
/// factors of each kind's own value), the spawn economy's period factor, the cooldown of the
/// player's meteor button, gravity, camera shake strength and the debris cap. Options whose part
/// of the battle is missing are left out (the demo has no meteor button).
/// </summary>
public static class BattleTuningOptions
{
    public const string GameSpeed = "game_speed";
    public const string ZombieSpeed = "zombie_speed";
    public const string SpawnPeriod = "spawn_period";
    public const string MeteorCooldown = "meteor_cooldown";
    public const string ThrowInterval = "throw_interval";
    public const string Gravity = "gravity";
    public const string ShakeStrength = "shake_strength";
    public const string DebrisCap = "debris_cap";

    public static IReadOnlyList<TuningOption> For(World world)
    {
        var options = new List<TuningOption>
        {
            // Through the pause, so moving it while an advert holds the game changes the speed it comes back to.
            new(GameSpeed, 0.1f, 3f, () => Kivo.GamePause.GameSpeed, v => Kivo.GamePause.GameSpeed = v),
        };

        if (GameHelper.Instance is { } helper)
        {
            var zombies = new UnitScale<Zombie>(
                helper.zombieTemplates.Append(helper.kingZombieTemplate01).Append(helper.kingZombieTemplate02),
                z => (int)z.Type, z => z.movingSpeed, (z, v) => z.movingSpeed = v);
            options.Add(new(ZombieSpeed, 0.2f, 4f, () => zombies.Factor, v => zombies.Apply(world, v)));
        }

        if (world.FindFirst<ZombieLevelIncome>(includeInactive: true) is { } income)
            options.Add(new(SpawnPeriod, 0.2f, 5f, () => income.periodFactor, v => income.periodFactor = v));

        if (MeteorButton(world) is { } meteor)
            options.Add(new(MeteorCooldown, 0f, 10f, () => meteor.cooldown, v => meteor.cooldown = v));

        if (TrooperManager.Instance is { } troops)
        {
            var troopers = new UnitScale<Trooper>(troops.trooperTemplates, t => (int)t.Type, t => t.shootRate, (t, v) => t.shootRate = v);
            options.Add(new(ThrowInterval, 0.2f, 4f, () => troopers.Factor, v => troopers.Apply(world, v)));
        }

        if (world.TryGetSystem<PhysicsWorld>(out var physics))
            options.Add(new(Gravity, 0f, 30f, () => -physics.Gravity.Y, v => physics.Gravity = new Vector3(physics.Gravity.X, -v, physics.Gravity.Z)));

        if (Gameplay.Instance?.Camera?.GetComponent<CameraShaker>() is { } shaker)
            options.Add(new(ShakeStrength, 0f, 3f, () => shaker.strengthScale, v => shaker.strengthScale = v));

        var debris = world.GetSystem<DebrisSystem>();
        options.Add(new(DebrisCap, 0f, 1000f, () => debris.Cap, v => debris.Cap = (int)MathF.Round(v), WholeNumbers: true));
        return options;
    }

    /// <summary>The cooling-down button in front of the battle's meteor button, when the battle has one.</summary>
    private static SkillButton? MeteorButton(World world)
    {
        var meteor = Gameplay.Instance?.damageButton;
        if (meteor is null) return null;
        foreach (var skill in world.FindAll<SkillButton>(includeInactive: true))
            if (ReferenceEquals(skill.button, meteor)) return skill;
        return null;
    }
}
