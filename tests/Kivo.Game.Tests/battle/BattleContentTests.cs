/*
 * Checks the shipped battle stage as it is really built: the building row, the zombie templates
 * and the areas between them. Each test gets its host from BuildBattle, which loads the stage for
 * a chosen level and steps it until Gameplay.Instance and GameHelper.Instance can be used.
 * LevelStanding finds a level by its row of buildings, so the tests survive a reordered level
 * list. The level travels through the shared Profile, so it must be set before the stage loads and
 * put back afterwards.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Physics;

namespace Kivo.Game.Tests.battle;

public class BattleContentTests
{
    /// <summary>The first shipped level whose row is <paramref name="row"/>, so the test follows the level list instead of a row number.</summary>
    private static int LevelStanding(params BuildingKind[] row)
    {
        // This host lives only for the lookup. It is disposed on return, before BuildBattle
        // creates its own, because the argument is evaluated first.
        using var _ = new HeadlessHost();
        // The row has to match in order and length; a level with the same buildings in another
        // order does not count.
        var level = LevelCatalog.Levels.FirstOrDefault(l => l.Buildings.SequenceEqual(row));
        Assert.True(level is not null, $"No level of the shipped level list stands {string.Join(", ", row)} any more; give this test another row of the list");
        return level.Number;
    }

    /// <summary>
    /// Returns a running battle that the caller owns and must dispose. The fixed seed keeps random
    /// choices the same from run to run.
    /// </summary>
    private static HeadlessHost BuildBattle(int level = 1)
    {
        var host = new HeadlessHost(1f / 60f, seed: 5);
        // Must come before the load, since the stage picks its buildings from the level while it
        // starts during the three steps.
        Profile.Instance.Level = level;
        BattleStage.Register(host.World);
        host.World.Stages.Load(BattleStage.StageName, StageLoadMode.Additive);
        host.Step(3);
        // The battle has read its level; the shared test data folder goes back to the first.
        Profile.Instance.Level = 1;
        host.Step();
        return host;
    }

    [Fact]
    public void TheRowHoldsAPlainBuildingACastleAndACaveWithTheChildLayoutAndPartsOfBoxes()
    {
        using var host = BuildBattle(level: LevelStanding(BuildingKind.House, BuildingKind.Castle, BuildingKind.Cave));
        var g = Gameplay.Instance!;
        Assert.Collection(g.buildings,
            b => Assert.Equal(typeof(Building), b.GetType()),
            b => Assert.IsType<Castle>(b),
            b => Assert.IsType<Cave>(b));
        Assert.Same(g.buildings[0], g.Building);
        foreach (var b in g.buildings)
        {
            Assert.Equal(4, b.health);
            var t = b.Transform;
            Assert.Equal("Model", t.GetChild(0).Name);
            Assert.Equal("Base", t.GetChild(1).Name);
            Assert.False(t.GetChild(1).SceneObject.ActiveSelf);
            // The children are Model, Base and then the parts; a door that hangs directly under
            // the building is taken off the count. With 35 parts and a door there are 38 children,
            // and 38 - 2 - 1 = 35. The loop below relies on the parts filling the places from
            // index 2 on without a gap.
            var parts = t.ChildCount - 2 - (b.door is not null && b.door.Transform.Parent == t ? 1 : 0);
            Assert.InRange(parts, 30, 40);
            for (var i = 2; i < 2 + parts; i++)
            {
                var part = t.GetChild(i);
                Assert.InRange(part.ChildCount, 3, 8);
                foreach (var piece in part.Children)
                {
                    // Pieces stay kinematic while the building stands, otherwise physics would
                    // pull the intact parts apart.
                    Assert.True(piece.SceneObject.GetComponent<Rigidbody>()!.IsKinematic);
                    Assert.NotNull(piece.SceneObject.GetComponent<BoxCollider>());
                }
            }
        }
        Assert.Equal(2, g.guns.Length);
        Assert.All(g.guns, gun => Assert.True(gun.Transform.Position.Y > 10f));
        Assert.NotNull(g.restartButton);
        Assert.NotNull(g.damageButton);
        Assert.NotNull(g.ShockWave!.RippleMaterial);
    }

    [Fact]
    public void ZombieTemplatesAreJointedTenLimbFiguresThatWalkAndAttackThroughTheirClips()
    {
        using var host = BuildBattle();
        var helper = GameHelper.Instance!;
        // The two king templates are held apart from the array, so they are appended here to check
        // all five types in one fixed order.
        var kinds = helper.zombieTemplates.Select(z => z.Type).Concat([helper.kingZombieTemplate01!.Type, helper.kingZombieTemplate02!.Type]);
        Assert.Equal([ZombieType.Zombie1, ZombieType.Zombie2, ZombieType.Zombie3, ZombieType.Boss1, ZombieType.Boss2], kinds);
        Assert.True(helper.kingZombieTemplate02.Transform.LocalScale.Y > helper.zombieTemplates[0].Transform.LocalScale.Y);

        var zombie = helper.SpawnZombie(ZombieType.Zombie1);
        Assert.Equal(Layers.Zombie, zombie.SceneObject.Layer);
        Assert.Equal(0f, zombie.Transform.Position.Y);
        Assert.True(helper.ZombieSpawnArea!.Contains(zombie.Transform.Position));
        var ragdoll = zombie.GetComponent<Ragdoll>()!;
        Assert.InRange(ragdoll.elements.Length, 10, 12);
        Assert.Equal("Hips", ragdoll.elements[0].Name);
        // The hips are the root of the figure and need no joint; every other limb must have one or
        // it would come loose in the ragdoll.
        Assert.All(ragdoll.elements.Skip(1), e => Assert.NotNull(e.GetComponent<CharacterJoint>()));
        host.Step();
        Assert.Equal("Move", zombie.Ani!.CurrentStateName);
        // The path doubles as a check of the hierarchy: the left leg must be a direct child of the
        // hips for the clips to find it.
        var leg = zombie.Transform.Find("Hips/LegL")!;
        var before = leg.LocalRotation;
        host.Step(15);
        Assert.NotEqual(before, leg.LocalRotation); // the legs swing

        zombie.TakeDamage(1);
        host.Step();
        Assert.Equal("Hited", zombie.Ani.CurrentStateName);
        // The limit is 60 * 40 frames, or 40 seconds at 60 frames a second, for the zombie to get
        // over the hit and walk to its attack. RunUntil returns false when the time runs out.
        Assert.True(host.RunUntil(() => zombie.CurrentState == Zombie.State.Attack, 60 * 40));
        host.Step();
        Assert.Equal("Attack", zombie.Ani.CurrentStateName);
    }

    [Fact]
    public void AreasAndMarkersLayTheRoadFromTheBuildingToTheTroops()
    {
        using var host = BuildBattle();
        var helper = GameHelper.Instance!;
        Assert.Equal(0f, GameHelper.TroopPos.Y);
        // Along z the building stands beyond the spawn area, and the zombies walk towards lower z.
        // The attack area has to reach at least the near edge of the spawn area, since a gap would
        // leave ground that belongs to neither, and it must also cover the spot two units in front
        // of the troops.
        Assert.True(GameHelper.BuildingPos.Z > helper.ZombieSpawnArea!.Bounds.Max.Z);
        Assert.True(helper.AttackArea!.Bounds.Max.Z >= helper.ZombieSpawnArea.Bounds.Min.Z);
        Assert.True(helper.AttackArea.Contains(GameHelper.TroopPos + System.Numerics.Vector3.UnitZ * 2f));
    }
}
