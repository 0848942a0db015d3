using System.Numerics;
using Kivo.Engine.Physics;

namespace Kivo.Engine.Tests.Physics;

public sealed class JointTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// A chain of capsule links held out sideways from a fixed anchor, each link a child of the one
    /// before (the way ragdoll limbs nest), left to fall under gravity. Limits are solved softly, so
    /// a whipping chain may pass its stop by a few degrees for a moment; 8° is the allowance.
    /// </summary>
    private List<Rigidbody> Chain(int links, float swing, float low, float high, bool enableCollision)
    {
        var anchor = scene.Body("Anchor", new Vector3(0f, 5f, 0f), kinematic: true);
        PhysicsScene.Add<SphereCollider>(anchor).Radius = 0.1f;
        var chain = new List<Rigidbody>();
        var parent = anchor.Transform;
        for (var i = 0; i < links; i++)
        {
            var rb = scene.Body("Link" + i, new Vector3(0.35f + 0.5f * i, 5f, 0f), parent: parent);
            rb.Mass = 1f;
            var capsule = PhysicsScene.Add<CapsuleCollider>(rb);
            capsule.Direction = 0;
            capsule.Radius = 0.1f;
            capsule.Height = 0.6f; // neighbours overlap a little at the socket
            var joint = PhysicsScene.Add<CharacterJoint>(rb);
            joint.Anchor = new Vector3(-0.25f, 0f, 0f);
            joint.Axis = Vector3.UnitX;
            joint.SwingLimit = swing;
            joint.LowTwistLimit = low;
            joint.HighTwistLimit = high;
            joint.EnableCollision = enableCollision;
            chain.Add(rb);
            parent = rb.Transform;
        }
        return chain;
    }

    [Theory]
    [InlineData(5, 30f, -10f, 10f)]
    [InlineData(8, 45f, -30f, 30f)]
    [InlineData(3, 70f, -5f, 60f)]
    public void RagdollChainUnderGravityStaysWithinItsJointLimits(int links, float swing, float low, float high)
    {
        var chain = Chain(links, swing, low, high, enableCollision: false);
        var joints = chain.Select(l => l.GetComponent<CharacterJoint>()!).ToList();
        var maxSwing = 0f;
        for (var step = 0; step < 200; step++)
        {
            scene.Step();
            if (step == 0) Assert.All(joints, j => Assert.True(j.IsConnected));
            for (var i = 0; i < chain.Count; i++)
            {
                var link = chain[i].Transform;
                var parentAxis = i == 0 ? Vector3.UnitX : chain[i - 1].Transform.Right;
                var angle = MathF.Acos(Math.Clamp(Vector3.Dot(link.Right, parentAxis), -1f, 1f)) * 180f / MathF.PI;
                maxSwing = MathF.Max(maxSwing, angle);
                Assert.True(angle <= swing + 8f, $"link {i} swung {angle:0.0}° past {swing}° at step {step}");
                Assert.InRange(joints[i].CurrentTwist, low - 8f, high + 8f);

                // The sockets hold: each link's start stays on the previous link's end.
                var start = link.TransformPoint(new Vector3(-0.25f, 0f, 0f));
                var socket = i == 0 ? new Vector3(0.1f, 5f, 0f) : chain[i - 1].Transform.TransformPoint(new Vector3(0.25f, 0f, 0f));
                Assert.True(Vector3.Distance(start, socket) < 0.08f, $"link {i} came {Vector3.Distance(start, socket):0.000} off its socket at step {step}");
            }
        }
        Assert.True(maxSwing > swing * 0.6f, $"the chain never swung (max {maxSwing:0.0}°)");
        Assert.True(chain[^1].Transform.Position.Y < 4.9f, "the chain must sag under gravity");
    }

    [Fact]
    public void JoinedBodiesDoNotCollideUnlessAskedAndTheJointComesApartWithItsBody()
    {
        var chain = Chain(3, 40f, -20f, 20f, enableCollision: false);
        scene.Step(3);
        var joint = chain[1].GetComponent<CharacterJoint>()!;
        Assert.True(joint.IsConnected);
        var links = chain.Select(l => l.GetComponent<Collider>()!).ToList();
        Assert.True(links[0].Bounds.Intersects(links[1].Bounds)); // neighbours overlap at the socket
        Assert.Equal(0, scene.Physics.ContactCount);

        joint.EnableCollision = true;
        scene.Step(2);
        Assert.True(scene.Physics.ContactCount > 0);

        chain[0].Enabled = false;
        Assert.False(chain[0].GetComponent<CharacterJoint>()!.IsConnected);
        Assert.False(joint.IsConnected); // its connected body left
        chain[0].Enabled = true;
        scene.Step();
        Assert.True(joint.IsConnected);
    }
}
