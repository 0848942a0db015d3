/*
 * Tests battle behaviour that depends on the physics step: meteor and stone impacts, the burst of
 * castle parts and the switch of a ragdoll to physical motion. The impact tests use MiniBattle and
 * put StaticBox volumes in the way, while the other two build their objects on a bare host. Each
 * test sets up its bodies, steps the host and then reads health, velocities or collider flags.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Physics;

namespace Kivo.Game.Tests.battle;

public class PhysicsContactTests
{
    /// <summary>
    /// Makes an obstacle without a Rigidbody, so nothing moves it. The position is the centre of
    /// the box and the size its full extent.
    /// </summary>
    private static BoxCollider StaticBox(World world, Vector3 at, Vector3 size)
    {
        var box = new SceneObject(world, "Box").AddComponent<BoxCollider>();
        box.Transform.Position = at;
        box.Size = size;
        return box;
    }

    [Fact]
    public void AMeteorTouchingTwoVolumesAtOnceDamagesTheBuildingOnce()
    {
        using var b = new MiniBattle(seed: 4);
        // The first meteor leaves from launch point 1 at (10, 10, 0). The boxes span x 9 to 11 and
        // 9.5 to 11.5, so the meteor is inside both from the start and gets two contacts.
        StaticBox(b.Host.World, new Vector3(10f, 10f, 0f), new Vector3(2f, 2f, 2f));
        StaticBox(b.Host.World, new Vector3(10.5f, 10f, 0f), new Vector3(2f, 2f, 2f));
        b.Gameplay.FireMeteor();
        var meteor = b.Gameplay.GetComponentInChildren<Meteor>()!;

        b.Host.Step(5);

        Assert.Equal(3, b.Gameplay.Building!.health);
        Assert.False(meteor.IsFlying);
        Assert.False(meteor.rock!.ActiveSelf);
        Assert.True(meteor.explosion!.ActiveSelf);
        Assert.False(meteor.collider!.Enabled);
        Assert.True(b.Gameplay.ShockWave!.Amount > 25f); // the ripple started at the impact
        // Another 0.6 seconds, to show that the second contact does not cost health later either:
        // 4 went to 3 and stays there.
        b.Host.Step(30);
        Assert.Equal(3, b.Gameplay.Building!.health);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABuildingDamagerRipplesAndExplodesButDamagesOnlyABuildingThatCanBeAimedAt(bool exhausted)
    {
        using var b = new MiniBattle(seed: 4);
        var building = b.Gameplay.Building!;
        // Taking targets until none is left makes the building impossible to aim at without
        // harming it, so its health is still 4 when the stone lands.
        if (exhausted)
            while (building.Targetable) building.GetNextTarget();
        // The top of this floor is at y = 0, and the stone of radius 0.3 starts at 1.5, so it
        // falls 1.2 units before it touches.
        StaticBox(b.Host.World, new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var stone = new SceneObject(b.Host.World, "Stone", active: false);
        stone.Transform.Position = new Vector3(0f, 1.5f, 0f);
        stone.AddComponent<SphereCollider>().Radius = 0.3f;
        stone.AddComponent<Rigidbody>();
        var damager = stone.AddComponent<BuildingDamager>();
        var explosion = new SceneObject(b.Host.World, "Explosion", stone.Transform, active: false);
        damager.explosion = explosion;
        stone.SetActive(true);

        Assert.True(b.Host.RunUntil(() => !stone.ActiveSelf, 200));

        // The explosion began as a child of the stone, which is inactive by now. It can only be
        // active in the hierarchy if it was moved out from under the stone first.
        Assert.True(explosion.ActiveInHierarchy);
        Assert.True(b.Gameplay.ShockWave!.Amount > 25f);
        Assert.Equal(exhausted ? 4 : 3, building.health);
        b.Host.Step(20);
        Assert.Equal(exhausted ? 4 : 3, building.health);
    }

    [Fact]
    public void CastlePartsBurstOutwardsWithOnePushOfTwentyToFortyNine()
    {
        using var host = new HeadlessHost(0.02f, seed: 8);
        var world = host.World;
        var root = new SceneObject(world, "Castle", active: false);
        var castle = root.AddComponent<Castle>();
        castle.health = 2;
        new SceneObject(world, "Model", root.Transform);
        new SceneObject(world, "Base", root.Transform, active: false);
        var part = new SceneObject(world, "Part", root.Transform, active: false);
        // Four pieces, each one unit from the point (0, 5, 0) in a different horizontal direction,
        // so every piece has a clear outward direction.
        var offsets = new[] { new Vector3(-1f, 5f, 0f), new Vector3(1f, 5f, 0f), new Vector3(0f, 5f, 1f), new Vector3(0f, 5f, -1f) };
        var bodies = offsets.Select(o =>
        {
            var piece = new SceneObject(world, "Piece", part.Transform);
            piece.Transform.Position = o;
            piece.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
            var body = piece.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            return body;
        }).ToList();
        new SceneObject(world, "Part 2", root.Transform, active: false);
        root.SetActive(true);
        host.Step();

        castle.Damage(); // 2 parts / 2: the last part (empty) goes; then Destroy takes ours
        castle.Damage();
        host.Step();

        for (var i = 0; i < bodies.Count; i++)
        {
            Assert.False(bodies[i].IsKinematic);
            var v = bodies[i].Velocity;
            // A dot product above 0.99 allows a deviation of about 8 degrees from the outward
            // direction.
            var outward = Vector3.Normalize(offsets[i] - new Vector3(0f, 5f, 0f));
            Assert.True(Vector3.Dot(Vector3.Normalize(v), outward) > 0.99f, $"piece {i} moves {v}");
            // Turns the speed after one step back into the force that caused it: v = F / m * 0.02,
            // so a mass of 1 moving at 0.6 had a push of 30. A push repeated over several steps
            // would land above the range. The half unit at each end absorbs rounding.
            var force = v.Length() * bodies[i].Mass / 0.02f;
            Assert.InRange(force, 19.5f, 49.5f);
        }
    }

    [Fact]
    public void ARagdollGoesPhysicalWithTheHipPushedForwardAndLaterStopsColliding()
    {
        using var host = new HeadlessHost(0.02f, seed: 2);
        var world = host.World;
        var root = new SceneObject(world, "Figure", active: false);
        var hip = new SceneObject(world, "Hips", root.Transform);
        hip.Transform.Position = new Vector3(0f, 3f, 0f);
        hip.AddComponent<BoxCollider>();
        var hipBody = hip.AddComponent<Rigidbody>();
        hipBody.UseGravity = false;
        var leg = new SceneObject(world, "Leg", hip.Transform);
        leg.Transform.LocalPosition = new Vector3(0f, -1.2f, 0f);
        leg.AddComponent<BoxCollider>();
        var legBody = leg.AddComponent<Rigidbody>();
        var joint = leg.AddComponent<CharacterJoint>();
        joint.ConnectedBody = hipBody;
        var ragdoll = root.AddComponent<Ragdoll>();
        ragdoll.elements = [hip, leg];
        root.SetActive(true);
        // Activating the figure makes the ragdoll hold its bodies kinematic with colliders off;
        // the test itself set neither.
        Assert.True(hipBody.IsKinematic);
        Assert.False(hip.GetComponent<BoxCollider>()!.Enabled);

        ragdoll.Active();
        Assert.False(hipBody.IsKinematic);
        Assert.False(legBody.IsKinematic);
        Assert.True(hip.GetComponent<BoxCollider>()!.Enabled);
        host.Step();
        // Gravity is off for the hip, so its forward speed after one step comes from the push.
        Assert.True(hipBody.Velocity.Z > 0f);

        ragdoll.DisablePhysic();
        Assert.False(hipBody.DetectCollisions);
        Assert.False(joint.EnableCollision);
        Assert.False(leg.GetComponent<BoxCollider>()!.Enabled);
    }
}
