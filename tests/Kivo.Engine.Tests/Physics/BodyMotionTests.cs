/*
 * Steps rigid bodies through a small physics world and compares their poses, velocities and
 * contacts with values worked out by hand. Each test, and each row of a theory, gets its own scene
 * from the field initialiser, and Dispose ends it. A test builds bodies and colliders, advances
 * the scene by fixed steps or by seconds, then reads the result from the body, its transform or a
 * contact log. The sums rest on a step of 0.02 s, and the ranges leave room for the error of
 * stepping.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Physics;

namespace Kivo.Engine.Tests.Physics;

public sealed class BodyMotionTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData("box", 5f, false)]
    [InlineData("sphere", 3f, false)]
    [InlineData("box", 4f, true)]
    public void FallingBodyLandsOnTheGroundAtTheFreeFallTimeAndRests(string shape, float dropHeight, bool underMovedParent)
    {
        var ground = scene.Ground();
        var groundLog = PhysicsScene.Add<ContactLog>(ground);
        Transform? parent = null;
        if (underMovedParent)
        {
            // The pose goes back to the transform in world space, also under a moved, turned parent.
            parent = new SceneObject(scene.World, "Holder").Transform;
            // The holder makes local and world poses differ: a world pose of (1, 0.5, 0) written
            // as a local one would end up at x = 3, y = 1.5 and fail the position checks below.
            parent.Position = new Vector3(3f, 1f, -2f);
            parent.EulerAngles = new Vector3(0f, 90f, 0f);
        }
        // The unit shapes reach 0.5 below their centre, so the added half makes dropHeight the
        // clear gap to the ground, whose top is at y = 0.
        var rb = scene.Body("Faller", new Vector3(1f, dropHeight + 0.5f, 0f), parent: parent);
        if (shape == "box") PhysicsScene.Add<BoxCollider>(rb);
        else PhysicsScene.Add<SphereCollider>(rb);
        var log = PhysicsScene.Add<ContactLog>(rb);

        // The longest fall, 5 units, takes about 1.01 s, which leaves nearly 3 s to settle and
        // fall asleep.
        scene.Host.RunSeconds(4f);

        // Free fall from rest covers h = g·t²/2, so t = √(2h/g): 5 units give about 1.01 s, 3
        // units about 0.78 s.
        var expected = MathF.Sqrt(2f * dropHeight / 9.81f);
        Assert.Single(log.CollisionTimes);
        Assert.InRange(log.CollisionTimes[0], expected - 0.03f, expected + 0.07f);
        Assert.Equal("hit Ground", log.Events[0]);
        Assert.Contains("hit Faller", groundLog.Events);
        var impact = log.Collisions[0];
        // The value is the other side's velocity minus the body's own, hence positive for a
        // falling body; a 5 unit drop gives about 9.9.
        Assert.InRange(impact.RelativeVelocity.Y, 9.81f * expected - 0.6f, 9.81f * expected + 0.6f); // ground rises towards it
        Assert.InRange(impact.Normal.Y, 0.9f, 1.1f);

        var pos = rb.Transform.Position;
        Assert.InRange(pos.Y, 0.47f, 0.51f);
        Assert.InRange(pos.X, 0.99f, 1.01f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        Assert.True(rb.IsSleeping);
        // The resting pair counts once and goes on counting while the body sleeps.
        Assert.Equal(1, scene.Physics.ContactCount);
    }

    [Theory]
    [InlineData(ForceMode.Force, 1f)]
    [InlineData(ForceMode.Acceleration, 2f)]
    [InlineData(ForceMode.Impulse, 50f)]
    [InlineData(ForceMode.VelocityChange, 100f)]
    public void KinematicBodyTurnedDynamicTakesTheVelocityChangeOfEachForceMode(ForceMode mode, float expectedDeltaV)
    {
        // 100 along x on a 2 kg body with a 0.02 s step: Force → 100·0.02/2 = 1, Acceleration →
        // 100·0.02 = 2, Impulse → 100/2 = 50, VelocityChange → 100.
        var rb = scene.Body("Piece", new Vector3(0f, 2f, 0f), kinematic: true);
        PhysicsScene.Add<BoxCollider>(rb);
        rb.Mass = 2f;
        // One step of gravity would add about -0.2 to the vertical velocity and fail the check on
        // Y.
        rb.UseGravity = false;
        rb.Transform.Position = new Vector3(0.5f, 2f, 0f); // moved while kinematic: the body follows
        scene.Step(3);
        Assert.Equal(new Vector3(0.5f, 2f, 0f), rb.Transform.Position);

        rb.IsKinematic = false;
        // The half-unit move made while kinematic must not be carried over as speed, or it would
        // add to the change measured next.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        rb.AddForce(new Vector3(100f, 0f, 0f), mode);
        scene.Step();
        Assert.InRange(rb.Velocity.X, expectedDeltaV - 1e-3f, expectedDeltaV + 1e-3f);
        Assert.InRange(rb.Velocity.Y, -1e-4f, 1e-4f);
        Assert.True(rb.Transform.Position.X > 0.5f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.6f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 30f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void TorqueOfEachModeTurnsThroughTheBodysInertia(ForceMode mode, float expectedSpin)
    {
        // A unit cube of 2 kg has inertia 2·(1 + 1)/12 = 1/3 about each axis, so torque 10 gives:
        // Force 3·10·0.02, Acceleration 10·0.02, Impulse 3·10, VelocityChange 10.
        var rb = scene.Body("Cube", new Vector3(0f, 3f, 0f));
        PhysicsScene.Add<BoxCollider>(rb);
        rb.Mass = 2f;
        // Drag would eat into the spin within the step, and the check allows only 0.1 percent
        // either way.
        rb.AngularDrag = 0f;
        rb.UseGravity = false;
        rb.AddTorque(new Vector3(0f, 10f, 0f), mode);
        scene.Step();
        Assert.InRange(rb.AngularVelocity.Y, expectedSpin * 0.999f, expectedSpin * 1.001f);
        // Even the slowest case, 0.2 rad/s for 0.02 s, turns the cube by 0.004 rad, about 0.23
        // degrees, well over this limit.
        Assert.True(MathF.Abs(rb.Transform.EulerAngles.Y) > 0.01f);
    }

    [Fact]
    public void ABodyMovedByHandIsPlacedThereAndKeepsItsVelocity()
    {
        var rb = scene.Body("Ball", new Vector3(0f, 3f, 0f));
        PhysicsScene.Add<SphereCollider>(rb);
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        scene.Step(5);
        rb.Transform.Position = new Vector3(10f, 3f, 0f);
        scene.Step(5);
        // The 0.1 unit covered before the move is dropped; the five steps after it add 0.1 to the
        // new x of 10.
        Assert.InRange(rb.Transform.Position.X, 10.09f, 10.11f);
        Assert.Equal(new Vector3(1f, 0f, 0f), rb.Velocity);
    }

    [Fact]
    public void VelocitySetWhileKinematicIsWhereTheBodyStartsWhenItTurnsDynamic()
    {
        var rb = scene.Body("Weapon", new Vector3(0f, 1f, 0f), kinematic: true);
        PhysicsScene.Add<SphereCollider>(rb);
        rb.Velocity = new Vector3(3f, 4f, 0f);
        scene.Step(2);
        Assert.Equal(new Vector3(0f, 1f, 0f), rb.Transform.Position); // kinematic: not moved by it

        rb.IsKinematic = false;
        Assert.Equal(new Vector3(3f, 4f, 0f), rb.Velocity);
        scene.Step(5);
        var p = rb.Transform.Position;
        Assert.InRange(p.X, 0.29f, 0.31f); // 3 units/s for 0.1 s
        // Rising at 4 units/s for 0.1 s would reach 1.4; gravity takes back about 0.05, so the
        // limit sits just below the result.
        Assert.True(p.Y > 1.3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MovingKinematicBodyPushesADynamicOneAndIsNotPushedBack(bool byMovePosition)
    {
        scene.Ground();
        var pusher = scene.Body("Pusher", new Vector3(-2f, 0.5f, 0f), kinematic: true);
        PhysicsScene.Add<BoxCollider>(pusher);
        var crate = scene.Body("Crate", new Vector3(0f, 0.5f, 0f));
        PhysicsScene.Add<BoxCollider>(crate);
        // Lets the crate settle first, so that what moves it later is the pusher.
        scene.Step(20);

        // A hundred moves of 0.04 take the pusher from x = -2 to 2. The first 25 or so only close
        // the 1 unit gap between the two boxes.
        for (var i = 0; i < 100; i++)
        {
            // Read afresh on each pass, so the next target builds on the pose the last step left.
            var next = pusher.Position + new Vector3(0.04f, 0f, 0f); // 2 units/s
            if (byMovePosition) pusher.MovePosition(next);
            else pusher.Transform.Position = next;
            scene.Step();
        }
        Assert.InRange(pusher.Transform.Position.X, 1.99f, 2.01f);
        // The pusher's front face ends at x = 2.5, so a crate pushed ahead of it has its centre
        // near 3 or beyond; 2.7 leaves some slack.
        Assert.True(crate.Transform.Position.X > 2.7f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void CollidersOnChildrenJoinTheirBodyAsOneCompound()
    {
        scene.Ground();
        var rb = scene.Body("Cart", new Vector3(0f, 3f, 0f));
        foreach (var x in new[] { -1f, 1f })
        {
            var wheel = new SceneObject(scene.World, "Wheel", rb.Transform);
            wheel.Transform.LocalPosition = new Vector3(x, -1f, 0f);
            var s = wheel.AddComponent<SphereCollider>();
            s.Radius = 0.25f;
            // The link to the body above is there as soon as the collider is added, before a step
            // has run.
            Assert.Same(rb, s.AttachedRigidbody);
        }
        scene.Host.RunSeconds(3f);
        // Rests on its two wheels: body origin 1 unit above the wheel centres, wheels 0.25 above the ground.
        Assert.InRange(rb.Transform.Position.Y, 1.2f, 1.27f);
        Assert.InRange(MathF.Abs(rb.Transform.Up.Y), 0.99f, 1.01f);
    }

    [Fact]
    public void ACopyOfALiveBodyIsSimulatedOnItsOwn()
    {
        scene.Ground();
        var original = scene.Body("Crate", new Vector3(0f, 0.5f, 0f));
        PhysicsScene.Add<BoxCollider>(original).IsTrigger = false;
        scene.Step(30);

        // Copied after 0.6 s of simulation, so the source is already live in the solver and the
        // copy must not share its body.
        var copy = scene.World.Copy(original.SceneObject, new Vector3(4f, 3f, 0f), Quaternion.Identity, activate: true);
        var copyBody = copy.GetComponent<Rigidbody>()!;
        Assert.NotSame(original, copyBody);
        Assert.Same(copyBody, copy.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Same(original, original.GetComponent<Collider>()!.AttachedRigidbody);
        // The copy falls 2.5 units, about 0.7 s, and has the rest of the time to settle.
        scene.Host.RunSeconds(2f);
        Assert.InRange(copyBody.Transform.Position.Y, 0.47f, 0.51f);
        Assert.InRange(original.Transform.Position.X, -0.01f, 0.01f);
        // One contact with the ground for each crate, so the original still has its own.
        Assert.Equal(2, scene.Physics.ContactCount);
    }

    [Fact]
    public void GravityIsSettablePerWorld()
    {
        Assert.Equal(new Vector3(0f, -9.81f, 0f), scene.Physics.Gravity);
        scene.Physics.Gravity = new Vector3(0f, 0f, 5f);
        var rb = scene.Body("Drifter", Vector3.Zero);
        PhysicsScene.Add<SphereCollider>(rb);
        scene.Host.RunSeconds(1f);
        // 5 units/s² for 1 s gives 5; a step more or less shifts that by 0.1.
        Assert.InRange(rb.Velocity.Z, 4.7f, 5.1f);
        // Setting the vector replaces the default pull instead of adding to it, so nothing is left
        // along y.
        Assert.InRange(rb.Velocity.Y, -1e-3f, 1e-3f);
    }

    /// <summary>
    /// Each row pairs a label with an action that makes its own body called "Bad" and gives it one
    /// unusable value. The name matters, since the test looks for it in the exception message.
    /// </summary>
    public static TheoryData<string, Action<PhysicsScene>> BadInputs => new()
    {
        { "zero mass", s => s.Body("Bad", Vector3.Zero).Mass = 0f },
        { "negative mass", s => s.Body("Bad", Vector3.Zero).Mass = -1f },
        { "NaN mass", s => s.Body("Bad", Vector3.Zero).Mass = float.NaN },
        { "flat box", s => PhysicsScene.Add<BoxCollider>(s.Body("Bad", Vector3.Zero)).Size = new Vector3(1f, 0f, 1f) },
        { "negative radius", s => PhysicsScene.Add<SphereCollider>(s.Body("Bad", Vector3.Zero)).Radius = -0.5f },
        { "zero capsule height", s => PhysicsScene.Add<CapsuleCollider>(s.Body("Bad", Vector3.Zero)).Height = 0f },
        { "NaN velocity", s => s.Body("Bad", Vector3.Zero).Velocity = new Vector3(float.NaN, 0f, 0f) },
        { "infinite force", s => s.Body("Bad", Vector3.Zero).AddForce(new Vector3(0f, float.PositiveInfinity, 0f)) },
        { "NaN torque", s => s.Body("Bad", Vector3.Zero).AddTorque(new Vector3(0f, float.NaN, 0f), ForceMode.Impulse) },
        { "NaN move target", s => s.Body("Bad", Vector3.Zero, kinematic: true).MovePosition(new Vector3(float.NaN, 0f, 0f)) },
        { "NaN position", s => s.Body("Bad", Vector3.Zero).Transform.Position = new Vector3(0f, float.NaN, 0f) },
    };

    [Fact]
    public void BodyMovedUnderAnotherMovingBodyFollowsItsOwnPoseAfterTheStep()
    {
        // Registered first and a root at first, the child would be written before its new parent,
        // whose write would then carry it off its own pose.
        var child = scene.Body("Child", new Vector3(0f, 5f, 0f));
        PhysicsScene.Add<SphereCollider>(child);
        var parent = scene.Body("Parent", new Vector3(3f, 5f, 0f));
        PhysicsScene.Add<SphereCollider>(parent);
        parent.Velocity = new Vector3(4f, 0f, 0f);
        // This step puts both bodies into the simulation while the child is still a root, the
        // order the test depends on.
        scene.Step();
        child.Transform.SetParent(parent.Transform, keepWorldPose: true);

        scene.Step(10);

        // At 4 units/s the parent moves 0.08 a step, so a child carried along by even one late
        // write would miss this limit by far.
        Assert.True(Vector3.Distance(child.Transform.Position, child.Position) < 1e-3f, $"transform {child.Transform.Position}, body {child.Position}");
        // After 11 steps, 0.22 s, free fall has taken about 0.24 off the starting height of 5.
        Assert.True(child.Transform.Position.Y < 4.9f, "the child keeps falling on its own");
    }

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void BadInputIsRejectedAtTheCallNamingTheObjectAndNeverReachesTheSolver(string what, Action<PhysicsScene> act)
    {
        // A healthy body in the same world: a bad number that got into the solver could spread to
        // it.
        var witness = scene.Body("Witness", new Vector3(0f, 10f, 0f));
        PhysicsScene.Add<SphereCollider>(witness);

        // The exact type is required, so a derived exception such as ArgumentOutOfRangeException
        // would fail here.
        var e = Assert.Throws<ArgumentException>(() => act(scene));
        Assert.Contains("'Bad'", e.Message);

        scene.Step(10);
        Assert.True(float.IsFinite(witness.Transform.Position.Y), what);
        // Takes in the refused body too, which must have kept usable state.
        foreach (var rb in scene.World.FindAll<Rigidbody>())
        {
            // One sum covers three coordinates, because a NaN or an infinity in any of them makes
            // the total non-finite.
            Assert.True(float.IsFinite(rb.Position.X + rb.Position.Y + rb.Position.Z), $"{what}: {rb.Name} at {rb.Position}");
            Assert.True(float.IsFinite(rb.Velocity.Length()), what);
        }
    }
}
