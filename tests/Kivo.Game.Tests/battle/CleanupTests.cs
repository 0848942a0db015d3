/*
 * Tests how battle leftovers are cleaned up, on a headless host whose clock moves only when a test
 * steps it. Two tests drive DebrisSystem: pieces are tracked directly or come from a destroyed
 * building, then its live and pending counts are compared with its own limits. The third shows a
 * blood burst through EffectController and waits for the burst to remove itself.
 */
using System.Numerics;
using Kivo.Engine.Animation.Particles;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Rendering;

namespace Kivo.Game.Tests.battle;

public class CleanupTests
{
    [Fact]
    public void DebrisIsCappedOldestFirstAndRemovedOnceAtRestOrBelowTheGround()
    {
        using var host = new HeadlessHost(0.02f);
        var world = host.World;
        var debris = world.GetSystem<DebrisSystem>();
        var first = new List<SceneObject>();
        // Ten pieces more than the cap are tracked, and the first ten are remembered: they are the
        // oldest, so they have to be the ones dropped.
        for (var i = 0; i < DebrisSystem.MaxLive + 10; i++)
        {
            var piece = new SceneObject(world, "Piece");
            piece.Transform.Position = new Vector3(i, 0f, 0f);
            debris.Track(piece);
            if (i < 10) first.Add(piece);
        }
        host.Step();
        Assert.Equal(DebrisSystem.MaxLive, debris.LiveCount);
        Assert.All(first, p => Assert.False(p.IsAlive));

        var falling = new SceneObject(world, "Falling");
        // One unit under the floor level, so a single step is enough to remove it, long before any
        // rest time has passed.
        falling.Transform.Position = new Vector3(0f, DebrisSystem.FloorY - 1f, 0f);
        debris.Track(falling);
        host.Step();
        Assert.False(falling.IsAlive);

        // Pieces without motion are at rest: gone after the rest time.
        host.RunSeconds(DebrisSystem.RestSeconds + 0.1f);
        Assert.Equal(0, debris.LiveCount);
    }

    [Fact]
    public void ADestroyedBuildingLeavesABoundedAmountOfDebris()
    {
        using var host = new HeadlessHost(1f / 60f);
        var b = BattleFixture.MakeBuilding<Building>(host.World, parts: 40, health: 4);
        b.Destroy();
        var debris = host.World.GetSystem<DebrisSystem>();
        // Destroy only queues the pieces: the cap already holds for the queue, and later steps
        // turn pending pieces into live ones, here within 20 steps.
        Assert.Equal(DebrisSystem.MaxLive, debris.PendingCount);
        Assert.True(host.RunUntil(() => debris.PendingCount == 0, 20));
        Assert.Equal(DebrisSystem.MaxLive, debris.LiveCount);
        var row = b.Transform.Parent!;
        Assert.Equal(DebrisSystem.MaxLive + 2, row.ChildCount); // the building, its (empty) waiting holder and the debris
        host.RunSeconds(DebrisSystem.MaxLifetime + 0.1f);
        Assert.Equal(2, row.ChildCount);
    }

    [Fact]
    public void ABloodBurstIsPlacedTintedAndRemovesItselfWhenItsParticlesAreDone()
    {
        using var host = new HeadlessHost(0.02f);
        var world = host.World;
        var controllerObj = new SceneObject(world, "Effects");
        var controller = controllerObj.AddComponent<EffectController>();
        // The template sits under an inactive parent, and the last assertion checks that it
        // outlives the burst made from it.
        controller.bloodEffectTemplate = EffectTemplates.Blood(world, new SceneObject(world, "Templates", active: false).Transform);
        Assert.Same(controller, EffectController.Instance);

        var color = new Color(0.2f, 0.9f, 0.1f);
        var burst = controller.ShowBloodEffect(new Vector3(1f, 2f, 3f), Vector3.UnitZ, color);
        Assert.Same(controllerObj.Transform, burst.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), burst.Transform.Position);
        var particles = burst.GetComponent<ParticleSystem>()!;
        // Both ends of the range are the same colour, so the tint has no random spread.
        Assert.Equal(new ColorRange(color, color), particles.StartColor);
        host.Step(3);
        Assert.True(particles.ParticleCount > 0);
        Assert.True(host.RunUntil(() => !burst.IsAlive, 200));
        Assert.True(controller.bloodEffectTemplate.IsAlive);
    }
}
