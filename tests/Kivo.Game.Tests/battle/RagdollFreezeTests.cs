/*
 * Follows one ragdoll of a hip and a jointed leg through falling, freezing and sinking in a
 * headless world stepped at 0.02 s. Active releases the limbs, the ragdoll freezes itself once it
 * lies still or has fallen for too long, and DisablePhysic lets it drop again. The calls must come
 * in that order, since each phase starts from the state the one before it left.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Physics;

namespace Kivo.Game.Tests.battle;

/// <summary>A fallen ragdoll is frozen where it lies (limbs kinematic) and falls again when it sinks.</summary>
public sealed class RagdollFreezeTests
{
    [Theory]
    [InlineData(0.6f, true)]  // lands and lies still: frozen once still for SettleSeconds
    [InlineData(30f, false)]  // still falling far above the ground: frozen at MaxFallSeconds anyway
    public void AFallenRagdollFreezesAndSinkingLetsItFallAgain(float height, bool settlesFirst)
    {
        using var host = new HeadlessHost(0.02f, seed: 3);
        var world = host.World;
        var ground = new SceneObject(world, "Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        var root = new SceneObject(world, "Figure", active: false);
        var hip = new SceneObject(world, "Hips", root.Transform);
        // The ground's top is at y = 0 and the hip is 0.4 tall, so from height 0.6 it drops 0.4
        // units before landing.
        hip.Transform.Position = new Vector3(0f, height, 0f);
        hip.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.4f, 1f);
        var hipBody = hip.AddComponent<Rigidbody>();
        hipBody.Mass = 100f; // the fall's forward push then slides it only a little
        var leg = new SceneObject(world, "Leg", hip.Transform);
        leg.Transform.LocalPosition = new Vector3(0.8f, 0f, 0f);
        leg.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.4f, 0.5f);
        var legBody = leg.AddComponent<Rigidbody>();
        leg.AddComponent<CharacterJoint>().ConnectedBody = hipBody;
        var ragdoll = root.AddComponent<Ragdoll>();
        ragdoll.elements = [hip, leg];
        root.SetActive(true);

        ragdoll.Active();
        var start = world.Clock.Time;
        // 200 steps of 0.02 s give the ragdoll 4 seconds to freeze.
        Assert.True(host.RunUntil(() => ragdoll.IsFrozen, 200));
        var frozenAfter = world.Clock.Time - start;
        if (settlesFirst) Assert.True(frozenAfter < Ragdoll.MaxFallSeconds - 0.1f, $"frozen only after {frozenAfter} s");
        else Assert.InRange(frozenAfter, Ragdoll.MaxFallSeconds - 0.05f, Ragdoll.MaxFallSeconds + 0.05f);
        Assert.True(hipBody.IsKinematic && legBody.IsKinematic);
        var frozenAt = hip.Transform.Position;
        host.RunSeconds(1f);
        // Exact equality holds because a frozen limb is kinematic, so neither gravity nor contacts
        // move it.
        Assert.Equal(frozenAt, hip.Transform.Position);

        ragdoll.DisablePhysic();
        Assert.False(hipBody.IsKinematic || legBody.IsKinematic);
        host.RunSeconds(0.5f);
        // Under ordinary gravity half a second of falling covers about 1.2 units, well beyond the
        // 0.5 asked for.
        Assert.True(hip.Transform.Position.Y < frozenAt.Y - 0.5f, "a sinking ragdoll falls through the ground");
        Assert.False(ragdoll.IsFrozen && hipBody.IsKinematic);
    }
}
