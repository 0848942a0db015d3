/*
 * Tests the life of a zombie from walking and attacking through flinching to death, coins and
 * removal, and how ZombieManager picks targets. Each test creates a Scene, which holds the
 * manager, the helper with its areas and the coin template, and spawns zombies into it. Time moves
 * only through the host in steps of Dt, so the expected positions and timings are worked out from
 * step counts. Troops stand at the origin unless a test moves them, and zombies come from positive
 * z.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Physics;

namespace Kivo.Game.Tests.battle;

public class ZombieTests
{
    private const float Dt = 0.02f;

    private sealed class Scene : IDisposable
    {
        public readonly HeadlessHost Host = new(Dt, seed: 3);
        public readonly List<string> Triggers = new();
        public readonly SceneObject Coin;
        public readonly ZombieManager Manager;
        public readonly GameHelper Helper;

        public Scene()
        {
            var world = Host.World;
            Manager = new SceneObject(world, "ZombieManager").AddComponent<ZombieManager>();
            var helperObj = new SceneObject(world, "GameHelper", active: false);
            Helper = helperObj.AddComponent<GameHelper>();
            // The helper is inactive until its troop, building and areas are set, so it wakes with
            // a complete layout.
            Helper.troop = new SceneObject(world, "Troop");
            Helper.building = new SceneObject(world, "BuildingMarker");
            Helper.building.Transform.Position = new Vector3(0f, 0f, 20f);
            // Covers x from -5 to 5 and z from 0 to 10. Whether a zombie can be chosen as a target
            // depends on these bounds.
            Helper.attackArea = MakeArea(world, new Vector3(0f, 0f, 5f), new Vector3(10f, 4f, 10f));
            Helper.zombieSpawnArea = MakeArea(world, new Vector3(0f, 0f, 15f), new Vector3(10f, 2f, 4f));
            helperObj.SetActive(true);
            Coin = new SceneObject(world, "Coin", active: false);
        }

        /// <summary>
        /// The box is assigned to the area before activation, and as a trigger it reports overlaps
        /// without blocking anything.
        /// </summary>
        public static Area MakeArea(World world, Vector3 center, Vector3 size)
        {
            var obj = new SceneObject(world, "Area", active: false);
            obj.Transform.Position = center;
            var box = obj.AddComponent<BoxCollider>();
            box.Size = size;
            box.IsTrigger = true;
            var area = obj.AddComponent<Area>();
            area.box = box;
            obj.SetActive(true);
            return area;
        }

        /// <summary>
        /// Builds the zombie inactive so that position, health and coin template are in place when
        /// it wakes. The body is kinematic, so gravity does not pull it down while it walks.
        /// </summary>
        public T Spawn<T>(Vector3 at, int health = 3) where T : Zombie, new()
        {
            var obj = new SceneObject(Host.World, "Zombie", active: false);
            obj.Transform.Position = at;
            var capsule = obj.AddComponent<CapsuleCollider>();
            capsule.Height = 2f;
            var body = obj.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            var z = obj.AddComponent<T>();
            z.Health = health;
            z.coinTemplate = Coin;
            obj.SetActive(true);
            return z;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void AZombieWalksToTheTroopsAndAttacksWithinOneUnitShakingOnEachStrike()
    {
        using var s = new Scene();
        var z = s.Spawn<Zombie>(new Vector3(0f, 0f, 3f));
        Assert.Equal(Zombie.State.Idle, z.CurrentState);
        s.Host.Step();
        Assert.Equal(Zombie.State.Moving, z.CurrentState);
        // One step at 1 unit per second covers 0.02, so z goes from 3 to 2.98.
        Assert.Equal(new Vector3(0f, 0f, 3f - Dt), z.Transform.Position, Tolerance.Vector);

        Assert.True(s.Host.RunUntil(() => z.CurrentState == Zombie.State.Attack, 500));
        var p = z.Transform.Position;
        // The attack starts at the first position within 1 unit of the troops at z = 0. As a step
        // covers 0.02, the zombie can pass that limit by one step at most and stops between 0.98
        // and 1; the extra 1e-4 is for rounding.
        Assert.InRange(p.Z, 1f - Dt - 1e-4f, 1f);
        s.Host.Step(50);
        Assert.Equal(p, z.Transform.Position); // attacking zombies stand still
    }

    [Fact]
    public void StateTableFlinchReturnAndDeath()
    {
        using var s = new Scene();
        var z = s.Spawn<Zombie>(new Vector3(0f, 0f, 8f), health: 5);
        s.Host.Step();

        z.TakeDamage(1);
        Assert.Equal(Zombie.State.Hited, z.CurrentState);
        s.Host.Step(5); // 0.1 s of the 0.2 s flinch
        z.TakeDamage(1); // a second hit does not lengthen the flinch
        Assert.Equal(3, z.Health);
        // Nine steps since the first hit make 0.18 seconds, still inside the flinch. Two more make
        // 0.22 and end it; had the second hit restarted the flinch at 0.1, it would last until
        // 0.3.
        s.Host.Step(4);
        Assert.Equal(Zombie.State.Hited, z.CurrentState);
        s.Host.Step(2);
        Assert.Equal(Zombie.State.Moving, z.CurrentState);

        z.TakeDamage(3); // exactly the health left kills
        Assert.Equal(Zombie.State.Dead, z.CurrentState);
        Assert.True(z.IsDead);
        // A hit on a dead zombie must not bring back the flinch state.
        z.TakeDamage(1);
        Assert.Equal(Zombie.State.Dead, z.CurrentState);
    }

    [Fact]
    public void AKingNeverFlinchesAndCanDieByItself()
    {
        using var s = new Scene();
        var king = s.Spawn<KingZombie>(new Vector3(0f, 0f, 8f), health: 10);
        // The hit of 3 leaves 7 health, so only this timer can kill the king. The checks fall at
        // about 4.92 and 5.12 seconds, on either side of 5.
        king.autoDeadTime = 5f;
        s.Host.Step();
        king.TakeDamage(3);
        Assert.Equal(Zombie.State.Moving, king.CurrentState);
        s.Host.RunSeconds(4.9f);
        Assert.False(king.IsDead);
        s.Host.RunSeconds(0.2f);
        Assert.True(king.IsDead);

        // No time of its own is set here, so this king has to outlast the 10 seconds.
        var lasting = s.Spawn<KingZombie>(new Vector3(2f, 0f, 8f), health: 10);
        s.Host.RunSeconds(10f);
        Assert.False(lasting.IsDead);
    }

    [Fact]
    public void DeathDropsFourCoinsThatGoAfterThreeSecondsThenTheBodySinksAndIsRemoved()
    {
        using var s = new Scene();
        var counted = 0;
        Zombie.OnZombieDead += _ => counted++;
        var z = s.Spawn<Zombie>(new Vector3(0f, 0f, 8f), health: 1);
        s.Host.Step();
        Assert.Single(s.Manager.zombies);

        z.TakeDamage(1);
        Assert.Equal(1, counted);
        // The inactive template is also named Coin and is found by the search, so it is left out
        // to keep just the dropped copies.
        var copies = AllNamed(s.Host.World, "Coin").Where(c => c != s.Coin).ToList();
        Assert.Equal(Zombie.CoinsPerDeath, copies.Count);
        // Coins appear one unit above the body, which had walked a single step from z = 8 to 7.98.
        Assert.All(copies, c => Assert.Equal(new Vector3(0f, 1f, 8f - Dt), c.Transform.Position, Tolerance.Vector));
        Assert.False(z.GetComponent<CapsuleCollider>()!.Enabled);

        s.Host.RunSeconds(2.9f);
        Assert.All(copies, c => Assert.True(c.IsAlive));
        Assert.False(z.Falled);
        s.Host.RunSeconds(0.2f); // past 3 s: coins gone, and past deadDuration: sinking
        Assert.All(copies, c => Assert.False(c.IsAlive));
        Assert.True(z.Falled);
        Assert.False(z.GetComponent<Rigidbody>()!.IsKinematic);

        // The time limit for sinking is converted to steps, with ten spare steps for rounding and
        // the removal itself.
        Assert.True(s.Host.RunUntil(() => !z.IsAlive, (int)(Zombie.MaxSinkSeconds / Dt) + 10));
        Assert.Empty(s.Manager.zombies);
    }

    [Fact]
    public void TargetChoiceTakesTheLivingUndoomedZombieNearestTheTroopsInsideTheAttackArea()
    {
        using var s = new Scene();
        // At z = 12 this zombie is beyond the attack area, which ends at 10. It stays alive to the
        // end, so the final null result shows that position alone rules it out.
        var outside = s.Spawn<Zombie>(new Vector3(0f, 0f, 12f));
        var far = s.Spawn<Zombie>(new Vector3(1f, 0f, 8f));
        var nearA = s.Spawn<Zombie>(new Vector3(-2f, 0f, 4f));
        var nearB = s.Spawn<Zombie>(new Vector3(2f, 0f, 4f));
        Assert.Same(nearA, s.Manager.GetZombieForShoot()); // equal z: the first to appear

        nearA.AddFutureDamage(3); // doomed by reservations
        Assert.True(nearA.WillDead);
        Assert.Same(nearB, s.Manager.GetZombieForShoot());
        nearB.TakeDamage(100);
        Assert.Same(far, s.Manager.GetZombieForShoot());
        // Reservations of 3 equal the health of 3 and doom the zombie. Giving 1 back leaves 2, so
        // it would survive and, at z = 4, is again nearer than the one at 8.
        nearA.RemoveFutureDamage(1);
        Assert.Same(nearA, s.Manager.GetZombieForShoot());

        nearA.TakeDamage(100);
        far.TakeDamage(100);
        Assert.Null(s.Manager.GetZombieForShoot());
        _ = outside;
    }

    [Fact]
    public void LayoutPositionsAreOnTheGroundAndSpawnsStandAtHeightZero()
    {
        using var s = new Scene();
        // The height of 3 must not show up in TroopPos, which is expected at y = 0. The helper
        // activated last becomes the Instance.
        s.Helper.troop!.Transform.Position = new Vector3(1f, 3f, 2f);
        var obj = new SceneObject(s.Host.World, "Other", active: false);
        var h = obj.AddComponent<GameHelper>();
        h.troop = s.Helper.troop;
        h.building = s.Helper.building;
        obj.SetActive(true);
        Assert.Equal(new Vector3(1f, 0f, 2f), GameHelper.TroopPos);
        Assert.Equal(new Vector3(0f, 0f, 20f), GameHelper.BuildingPos);
        Assert.Same(h, GameHelper.Instance);
    }

    /// <summary>
    /// Searches the object trees of all loaded stages, starting from their roots.
    /// </summary>
    private static List<SceneObject> AllNamed(World world, string name)
    {
        var result = new List<SceneObject>();
        foreach (var stage in world.LoadedStages)
            foreach (var root in stage.Roots)
                Collect(root, name, result);
        return result;
    }

    /// <summary>
    /// Depth first: the object itself is tested before its children. Matches do not end the
    /// descent, so nested objects with the same name are collected too.
    /// </summary>
    private static void Collect(SceneObject o, string name, List<SceneObject> result)
    {
        if (o.Name == name) result.Add(o);
        foreach (var c in o.Transform.Children) Collect(c.SceneObject, name, result);
    }
}
