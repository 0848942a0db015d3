/*
 * Pins the arithmetic that ties a building's health to its parts, along with its debris, the
 * change of buildings and the gathering of loose pieces. Damage removes parts from the end of the
 * list, while GetNextTarget reserves the block a coming hit will remove and keeps counters of its
 * own, so aiming can run ahead of the hits. The buildings come from BattleFixture, which puts the
 * pieces of part i at x = i; an aimed x therefore reads directly as a part index.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;

namespace Kivo.Game.Tests.battle;

public class BuildingTests
{
    /// <summary>
    /// A hit takes the remaining parts divided by the health before it, rounded down. For 3 health
    /// and 10 parts that is 10 / 3 = 3, then 7 / 2 = 3, then 4 / 1 = 4. For 4 health and 2 parts
    /// the first two hits take 2 / 4 and 2 / 3, both 0, and the loss starts with the third.
    /// </summary>
    [Theory]
    // health, parts, parts left after each hit (the last hit destroys what is left)
    [InlineData(4, 40, new[] { 30, 20, 10, 0 })]
    [InlineData(3, 10, new[] { 7, 4, 0 })]
    [InlineData(4, 2, new[] { 2, 2, 1, 0 })]
    public void HitsRemoveSharesOfThePartsFromTheEnd(int health, int parts, int[] left)
    {
        using var host = new HeadlessHost();
        var b = BattleFixture.MakeBuilding<Castle>(host.World, parts, health);
        var firstPart = b.parts[0];

        for (var hit = 0; hit < left.Length; hit++)
        {
            b.Damage();
            Assert.Equal(left[hit], b.parts.Count);
            Assert.Equal(health - hit - 1, b.health);
        }
        Assert.All(b.parts, p => Assert.True(p.ActiveSelf));
        if (b.parts.Count > 0) Assert.Same(firstPart, b.parts[0]);

        // Further hits on a fallen building change nothing: health stays at 0 and does not go
        // negative.
        b.Damage();
        b.Destroy();
        Assert.Equal(0, b.health);
        Assert.Empty(b.parts);
    }

    /// <summary>
    /// Each aim is the last part of the block its hit will remove. With 10 parts and 3 health the
    /// blocks end at 9, 6 and 3, as 3 parts go with each of the first two hits.
    /// </summary>
    [Theory]
    [InlineData(4, 40, new[] { 39, 29, 19, 9 })]
    [InlineData(3, 10, new[] { 9, 6, 3 })]
    public void ReservationsAimAtTheBlocksTheMatchingHitsRemove(int health, int parts, int[] aimedParts)
    {
        using var host = new HeadlessHost();
        var b = BattleFixture.MakeBuilding<Castle>(host.World, parts, health);

        foreach (var part in aimedParts)
        {
            Assert.True(b.Targetable);
            var aim = b.GetNextTarget();
            // Pieces of part i sit at x = i, y = 0..2: their mean, one unit forward.
            Assert.Equal(new Vector3(part, 1f, 1f), aim);
        }
        // There are as many reservations as health points. Callers must check Targetable first,
        // because one request too many throws.
        Assert.False(b.Targetable);
        Assert.Throws<InvalidOperationException>(() => b.GetNextTarget());
        Assert.Equal(health, b.health); // reserving never damages
    }

    [Fact]
    public void AReservationAfterUnreservedHitsAimsAtWhatStillStands()
    {
        using var host = new HeadlessHost();
        var b = BattleFixture.MakeBuilding<Castle>(host.World, parts: 40, health: 4);
        b.Damage(); // a hit nobody reserved: parts 30..39 are gone
        // By its counters the first reservation would aim at part 39, which is already gone, so
        // the aim falls back to the last part still standing, 29. The counter drops from 40 to 30
        // for the reservation alone, whatever the real hits did.
        Assert.Equal(new Vector3(29f, 1f, 1f), b.GetNextTarget());
        Assert.Equal(30, b.nPartsRemaining); // the counters keep their own arithmetic
        b.Destroy();
        // With no part left the aim is the building's own position, one unit forward, so a meteor
        // already under way still gets a valid point.
        Assert.Equal(b.Transform.Position + Vector3.UnitZ, b.GetNextTarget());
    }

    [Fact]
    public void AHitThatRemovesNoPartStillSwitchesToTheDamagedModel()
    {
        using var host = new HeadlessHost();
        var b = BattleFixture.MakeBuilding<Castle>(host.World, parts: 2, health: 4);
        var model = b.Transform.GetChild(0).SceneObject;
        var rubble = b.Transform.GetChild(1).SceneObject;
        Assert.True(model.ActiveSelf);
        // Parts stay hidden behind the intact model until the first hit, which swaps the model for
        // the base and the remaining parts even though 2 / 4 rounds down to no loss.
        Assert.Equal(0, BattleFixture.ActiveParts(b));

        b.Damage();

        Assert.Equal(3, b.health);
        Assert.Equal(2, b.parts.Count);
        Assert.False(model.ActiveSelf);
        Assert.True(rubble.ActiveSelf);
        Assert.Equal(2, BattleFixture.ActiveParts(b));
    }

    [Fact]
    public void ABrokenPartHidesAndThrowsFortyShrunkenDebrisCopiesNextToTheBuilding()
    {
        using var host = new HeadlessHost(seed: 5);
        var b = BattleFixture.MakeBuilding<Building>(host.World, parts: 10, health: 2);
        // Debris is attached to the building's parent, so it stays visible when the building
        // itself is switched off.
        var row = b.Transform.Parent!;
        var last = b.parts[^1];

        b.Damage(); // 10 / 2 = 5 parts
        Assert.False(last.ActiveSelf);
        // The copies join the scene over the next frames.
        Assert.True(host.RunUntil(() => host.World.GetSystem<DebrisSystem>().PendingCount == 0, 20));

        // The building is a child of the same row and must be left out. The count depends on
        // DebrisPerPart and not on the three pieces each part has, so pieces are copied more than
        // once.
        var debris = row.Children.Where(c => c != b.Transform && c.SceneObject.ActiveSelf).ToList();
        Assert.Equal(5 * Building.DebrisPerPart, debris.Count);
        Assert.All(debris, d =>
        {
            Assert.True(d.SceneObject.ActiveInHierarchy);
            Assert.Equal(new Vector3(Building.DebrisScale), d.LocalScale);
            Assert.StartsWith("Piece", d.Name);
        });
        // Every copy starts within 0.1 of the centre of the part it came from (parts 5..9 at x = 5..9).
        Assert.All(debris, d => Assert.InRange(d.Position.Y, 0.9f, 1.1f));
    }

    [Fact]
    public void NextBuildingWrapsRoundAndKeepsTheDamage()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var row = new SceneObject(world, "Row");
        var g = new SceneObject(world, "Gameplay", active: false).AddComponent<Gameplay>();
        var first = BattleFixture.MakeBuilding<Castle>(world, 4, 4, active: false);
        var second = BattleFixture.MakeBuilding<Cave>(world, 4, 4, active: false);
        g.buildings = [first, second];
        // Activated only after the buildings are assigned, so the controller can show the first
        // one as it starts.
        g.SceneObject.SetActive(true);
        Assert.Same(first, g.Building);
        first.Damage();

        g.NextBuilding();
        Assert.Same(second, g.Building);
        Assert.False(first.SceneObject.ActiveSelf);
        // From the last index the row wraps to 0. The first building returns as it was left: one
        // hit took 4 / 4 = 1 part, leaving 3 health and 3 parts.
        g.NextBuilding();
        Assert.Same(first, g.Building);
        Assert.Equal(3, first.health);
        Assert.Equal(3, first.parts.Count);
        _ = row;
    }
}

/// <summary>
/// Covers how BuildingPartition sorts loose pieces into a group by distance: FindPieces moves those
/// within the sphere's radius from the pool to the group, and Reset returns them.
/// </summary>
public class BuildingPartitionTests
{
    [Fact]
    public void FindPiecesGathersTheLoosePiecesWithinTheSphereRadiusAndResetPutsThemBack()
    {
        using var host = new Kivo.Engine.Hosting.HeadlessHost();
        var world = host.World;
        var pool = new SceneObject(world, "Pool");
        var group = new SceneObject(world, "Group");
        // The group stands far from the pieces, so a move that kept local instead of world
        // positions would show up as a shift of 50.
        group.Transform.Position = new Vector3(50f, 0f, 0f);
        // These distances straddle the radius of 1: the piece at exactly 1 is taken, the one at
        // 1.1 is not. Had the scale of 10 been applied to the radius, all five would be gathered.
        foreach (var x in new[] { 0f, 0.9f, 1f, 1.1f, 3f })
            new SceneObject(world, $"Piece {x}", pool.Transform).Transform.Position = new Vector3(x, 0f, 0f);
        var obj = new SceneObject(world, "Partition", active: false);
        obj.Transform.LocalScale = new Vector3(10f); // the radius is used as stored, not scaled
        obj.AddComponent<Kivo.Engine.Physics.SphereCollider>().Radius = 1f;
        var partition = obj.AddComponent<BuildingPartition>();
        partition.pool = pool;
        partition.group = group;
        obj.SetActive(true);

        partition.FindPieces();
        Assert.Equal(["Piece 0", "Piece 0.9", "Piece 1"], group.Transform.Children.Select(c => c.Name));
        // Compared with a tolerance, since the world position is worked out again from an offset
        // of about -49.1 under the group.
        Assert.Equal(new Vector3(0.9f, 0f, 0f), group.Transform.GetChild(1).Position, Tolerance.Vector);

        partition.Reset();
        Assert.Equal(0, group.Transform.ChildCount);
        Assert.Equal(5, pool.Transform.ChildCount);
        Assert.All(pool.Transform.Children, c => Assert.Equal(0f, c.Position.Y, 4));
    }
}
