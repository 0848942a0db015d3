/*
 * Checks which colliders meet, what each side is told about it and how a meeting ends, along with
 * layer rules, scene queries and collider bounds. Contact logs on the objects record the callbacks
 * as text, where "enter", "stay" and "exit" come from triggers and "hit" from solid contacts, each
 * followed by the other object's name. A test places objects, steps the scene, and compares those
 * logs with the physics world's counts of contacts and trigger pairs. Every test works in a scene
 * of its own, which Dispose ends.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Physics;

namespace Kivo.Engine.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Says how a test object takes part: Static has a collider but no Rigidbody, Kinematic is
    /// moved by the test, and Dynamic by its velocity.
    /// </summary>
    public enum Body
    {
        Static,
        Kinematic,
        Dynamic,
    }

    /// <summary>A mover (sphere) swept through a target (box); one or both are triggers.</summary>
    [Theory]
    [InlineData(Body.Kinematic, true, Body.Kinematic, false)]
    [InlineData(Body.Kinematic, false, Body.Kinematic, true)]
    [InlineData(Body.Kinematic, true, Body.Static, false)]
    [InlineData(Body.Kinematic, false, Body.Static, true)]
    [InlineData(Body.Dynamic, true, Body.Static, false)]
    [InlineData(Body.Kinematic, true, Body.Static, true)]
    public void PassingThroughATriggerEntersAndExitsOnceOnBothSides(Body moverKind, bool moverTrigger, Body targetKind, bool targetTrigger)
    {
        var target = new SceneObject(scene.World, "Target");
        target.Transform.Position = new Vector3(0f, 5f, 0f);
        if (targetKind != Body.Static) target.AddComponent<Rigidbody>().IsKinematic = true;
        var box = target.AddComponent<BoxCollider>();
        box.IsTrigger = targetTrigger;
        var targetLog = target.AddComponent<ContactLog>();

        var mover = new SceneObject(scene.World, "Mover");
        mover.Transform.Position = new Vector3(-3f, 5f, 0f);
        var rb = mover.AddComponent<Rigidbody>();
        rb.IsKinematic = moverKind == Body.Kinematic;
        // A dynamic mover would otherwise fall away from the target's height of 5 before it got
        // there.
        rb.UseGravity = false;
        mover.AddComponent<SphereCollider>().IsTrigger = moverTrigger;
        var moverLog = mover.AddComponent<ContactLog>();
        // 5 units/s at 0.02 s a step is 0.1 a step, the same pace as the kinematic mover below.
        if (moverKind == Body.Dynamic) rb.Velocity = new Vector3(5f, 0f, 0f);

        // Sixty steps of 0.1 carry the mover from x = -3 to about 3. Sphere and box both reach 0.5
        // from their centres, so they overlap between x = -1 and 1, some 20 steps, which leaves
        // ample room for the "stay" calls asked for below.
        for (var i = 0; i < 60; i++)
        {
            if (moverKind == Body.Kinematic) mover.Transform.Position += new Vector3(0.1f, 0f, 0f);
            scene.Step();
        }

        // Shows that the trigger did not hold the mover up: it came out on the far side.
        Assert.True(mover.Transform.Position.X > 2.5f, $"mover stopped at {mover.Transform.Position}");
        foreach (var (log, other) in new[] { (moverLog, "Target"), (targetLog, "Mover") })
        {
            Assert.Equal(1, log.Count("enter " + other));
            Assert.Equal(1, log.Count("exit " + other));
            Assert.True(log.Count("stay " + other) >= 3);
            // A pair with a trigger in it must not be reported as a solid collision as well.
            Assert.Equal(0, log.Count("hit"));
            Assert.True(log.Events.IndexOf("enter " + other) < log.Events.IndexOf("exit " + other));
        }
        Assert.Equal(0, scene.Physics.TriggerPairCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATriggerThatSwitchesItselfOffOnEntryEndsThePairOnceForBothSides(bool meteorFirst)
    {
        // Like a meteor: the first trigger contact disables its own collider. Which side hears
        // first depends on the order the two joined.
        SceneObject MakeZone()
        {
            var zone = new SceneObject(scene.World, "Zone");
            zone.Transform.Position = new Vector3(0f, 5f, 0f);
            zone.AddComponent<BoxCollider>().IsTrigger = true;
            zone.AddComponent<ContactLog>();
            return zone;
        }
        SceneObject MakeMeteor()
        {
            var meteor = new SceneObject(scene.World, "Meteor");
            // Only 0.2 from the zone's centre, so the two overlap from the start and no motion is
            // needed.
            meteor.Transform.Position = new Vector3(0.2f, 5f, 0f);
            meteor.AddComponent<Rigidbody>().IsKinematic = true;
            meteor.AddComponent<SphereCollider>().IsTrigger = true;
            meteor.AddComponent<ContactLog>();
            meteor.AddComponent<SwitchOffOnEntry>();
            return meteor;
        }
        // Tuple items are evaluated left to right, so the flag decides which object is created
        // first; the next line sorts them back by role.
        var (first, second) = meteorFirst ? (MakeMeteor(), MakeZone()) : (MakeZone(), MakeMeteor());
        var (zoneObj, meteorObj) = meteorFirst ? (second, first) : (first, second);

        scene.Step(5);

        Assert.False(meteorObj.GetComponent<SphereCollider>()!.Enabled);
        // The whole list is compared, so a "stay", or a second "exit" in the later steps, would
        // fail on either side.
        Assert.Equal(["enter Meteor", "exit Meteor"], zoneObj.GetComponent<ContactLog>()!.Events);
        Assert.Equal(["enter Zone", "exit Zone"], meteorObj.GetComponent<ContactLog>()!.Events);
    }

    /// <summary>
    /// Disables its own collider inside the entry callback, so the pair ends while its beginning is
    /// still being reported.
    /// </summary>
    private sealed class SwitchOffOnEntry : Behaviour
    {
        protected internal override void OnTriggerEntered(Collider other) => GetComponent<Collider>()!.Enabled = false;
    }

    [Fact]
    public void AStoneHittingASleepingKinematicPieceIsToldOnceAndThePieceStaysPut()
    {
        var piece = scene.Body("Piece", new Vector3(0f, 1f, 0f), kinematic: true);
        PhysicsScene.Add<BoxCollider>(piece);
        var pieceLog = PhysicsScene.Add<ContactLog>(piece);
        scene.Host.RunSeconds(2f); // long enough for the piece to fall asleep
        Assert.True(piece.IsSleeping);

        var stone = scene.Body("Stone", new Vector3(-3f, 1f, 0f));
        PhysicsScene.Add<SphereCollider>(stone).Radius = 0.25f;
        stone.UseGravity = false;
        var stoneLog = PhysicsScene.Add<ContactLog>(stone);
        // Centres are 3 apart and the shapes reach 0.5 and 0.25, so 2.25 units lie between them:
        // the hit comes after about 0.23 s.
        stone.Velocity = new Vector3(10f, 0f, 0f);
        scene.Host.RunSeconds(1f);

        Assert.Equal(["hit Piece"], stoneLog.Events);
        Assert.Equal(["hit Stone"], pieceLog.Events);
        // The other side's velocity minus the stone's own: 0 - 10 = -10.
        Assert.InRange(stoneLog.Collisions[0].RelativeVelocity.X, -10.1f, -9.9f);
        // The piece's near face lies at x = -0.5, half a unit from its centre at 0.
        Assert.InRange(stoneLog.Collisions[0].Point.X, -0.55f, -0.45f);
        Assert.Equal(new Vector3(0f, 1f, 0f), piece.Transform.Position);
        Assert.True(stone.Velocity.X < 1f, "the stone must bounce off or stop");
    }

    [Fact]
    public void TriggersAreKeptOutOfTheSolver()
    {
        scene.Ground();
        var rb = scene.Body("Ghost", new Vector3(0f, 2f, 0f));
        PhysicsScene.Add<BoxCollider>(rb).IsTrigger = true;
        // Free fall for 1.5 s covers about 11 units, so a body that nothing holds ends near y =
        // -9, far below the limit.
        scene.Host.RunSeconds(1.5f);
        Assert.True(rb.Transform.Position.Y < -3f, "a trigger body must fall through solid ground");
        Assert.Equal(0, scene.Physics.ContactCount);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheLayerMatrixDecidesWhetherTwoLayersMeet(bool ignoreLayers, bool fallsThrough)
    {
        const int debris = 8, groundLayer = 9;
        // With false the call leaves the two layers meeting, so both rows run the same code and
        // differ only in the result.
        scene.Physics.Layers.Ignore(debris, groundLayer, ignoreLayers);
        scene.Ground(groundLayer);
        var piece = scene.Body("Piece", new Vector3(0f, 1f, 0f), layer: debris);
        PhysicsScene.Add<BoxCollider>(piece);
        // The zone shares the ground's layer and the piece's position, so one layer pair is tried
        // on a solid contact and on a trigger at once.
        var zone = new SceneObject(scene.World, "Zone") { Layer = groundLayer };
        zone.Transform.Position = new Vector3(0f, 1f, 0f);
        zone.AddComponent<SphereCollider>().IsTrigger = true;
        var log = PhysicsScene.Add<ContactLog>(piece);

        scene.Host.RunSeconds(2f);

        Assert.Equal(fallsThrough, piece.Transform.Position.Y < -2f);
        Assert.Equal(fallsThrough ? 0 : 1, log.Count("hit Ground"));
        Assert.Equal(fallsThrough ? 0 : 1, log.Count("enter Zone"));
        // Layers that are not mentioned still meet.
        Assert.False(scene.Physics.Layers.IsIgnored(debris, debris));
        // Asked in the reverse order of the call above: the matrix holds one answer for a pair of
        // layers, whichever comes first.
        Assert.Equal(ignoreLayers, scene.Physics.Layers.IsIgnored(groundLayer, debris));
    }

    [Theory]
    [InlineData("object layer")]
    [InlineData("matrix")]
    public void ChangingLayersWhileTouchingEndsTheContactAtTheNextStep(string change)
    {
        const int ghost = 6;
        // The ghost layer is barred from layer 0 only in the "object layer" case. The crate is
        // still on layer 0 here, so it rests on the ground in both cases.
        scene.Physics.Layers.Ignore(ghost, 0, change == "object layer");
        scene.Ground();
        var rb = scene.Body("Crate", new Vector3(0f, 0.5f, 0f));
        PhysicsScene.Add<BoxCollider>(rb);
        scene.Host.RunSeconds(2f);
        // The contact has to end for a sleeping body, which would hang in the air if the change
        // did not wake it.
        Assert.True(rb.IsSleeping);
        Assert.Equal(1, scene.Physics.ContactCount);

        // One way moves the crate to a layer that is already barred; the other leaves it where it
        // is and bars layer 0 from itself.
        if (change == "object layer") rb.SceneObject.Layer = ghost;
        else scene.Physics.Layers.Ignore(0, 0);
        scene.Host.RunSeconds(1f);

        Assert.Equal(0, scene.Physics.ContactCount);
        Assert.True(rb.Transform.Position.Y < -1f, $"still at {rb.Transform.Position}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void IgnoringAPairStopsItsContacts(bool whileResting)
    {
        var ground = scene.Ground();
        var rb = scene.Body("Crate", new Vector3(0f, 1f, 0f));
        var box = PhysicsScene.Add<BoxCollider>(rb);
        var log = PhysicsScene.Add<ContactLog>(rb);
        // Half a unit of air separates crate and ground at the start, a fall of about 0.32 s. One
        // second is thus enough to land, and without it the pair is ignored before it has touched.
        if (whileResting)
        {
            scene.Host.RunSeconds(1f);
            Assert.Equal(1, scene.Physics.ContactCount);
        }

        scene.Physics.IgnoreCollision(box, ground);
        // No step comes between, so ignoring a pair must drop its live contact within the call
        // itself.
        Assert.Equal(0, scene.Physics.ContactCount);
        // The colliders are passed the other way round: an ignored pair has no order.
        Assert.True(scene.Physics.IsCollisionIgnored(ground, box));
        scene.Host.RunSeconds(1f);
        Assert.True(rb.Transform.Position.Y < -1f);
        // The single hit is the landing before the pair was ignored; in the other case the crate
        // falls through untold.
        Assert.Equal(whileResting ? 1 : 0, log.Count("hit"));

        scene.Physics.IgnoreCollision(box, ground, ignore: false);
        Assert.False(scene.Physics.IsCollisionIgnored(ground, box));
    }

    /// <summary>
    /// Ways to take a body out of play. The parent row needs the body to have a parent, which the
    /// test provides, and the last row leaves the body itself active and only switches its
    /// colliders off.
    /// </summary>
    public static TheoryData<string, Action<Rigidbody>> Removals => new()
    {
        { "destroy object", rb => rb.SceneObject.Destroy() },
        { "deactivate object", rb => rb.SceneObject.SetActive(false) },
        { "deactivate parent", rb => rb.Transform.Parent!.SceneObject.SetActive(false) },
        { "disable colliders", rb => { foreach (var c in rb.GetComponentsInChildren<Collider>()) c.Enabled = false; } },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void RemovedBodiesLeaveNoContactsAndDeliverTheirTriggerExits(string how, Action<Rigidbody> remove)
    {
        scene.Ground();
        var holder = new SceneObject(scene.World, "Holder");
        var rb = scene.Body("Crate", new Vector3(0f, 0.5f, 0f), parent: holder.Transform);
        PhysicsScene.Add<BoxCollider>(rb);
        var sensorObj = new SceneObject(scene.World, "Sensor");
        sensorObj.Transform.Position = new Vector3(0f, 0.5f, 0f);
        // A trigger without a body, laid over the crate: it sees the crate arrive and go without
        // holding it.
        sensorObj.AddComponent<SphereCollider>().IsTrigger = true;
        var sensorLog = sensorObj.AddComponent<ContactLog>();
        scene.Host.RunSeconds(0.5f);
        // Only the crate on the ground counts here; its overlap with the sensor is a trigger pair
        // and has a count of its own.
        Assert.Equal(1, scene.Physics.ContactCount);
        Assert.Equal(1, sensorLog.Count("enter Crate"));

        remove(rb);
        if (how == "destroy object") scene.Step(); // destruction happens at the end of the frame
        // The other removals get no step before these checks, so contacts, trigger pairs and the
        // exit call must be settled within the removal itself.
        Assert.Equal(0, scene.Physics.ContactCount);
        Assert.Equal(0, scene.Physics.TriggerPairCount);
        Assert.Equal(1, sensorLog.Count("exit Crate"));

        // More steps show that the exit is not told twice and that the crate does not enter again.
        scene.Step(5);
        Assert.Equal(1, sensorLog.Count("exit Crate"));
        Assert.Equal(1, sensorLog.Count("enter Crate"));
        // Destroyed and inactive bodies are not found by the search; with just the colliders off,
        // the body still is.
        Assert.Equal(how == "disable colliders" ? 1 : 0, scene.World.FindAll<Rigidbody>().Count);
    }

    [Fact]
    public void AThrowingContactCallbackIsLoggedAndTheOtherSideStillHearsOfIt()
    {
        var errors = new List<string>();
        // Collects what the world reports, so the exception can be inspected and does not end the
        // run.
        scene.World.ExceptionHandler = (e, where) => errors.Add(where + ": " + e.Message);
        scene.Ground();
        var groundLog = scene.World.FindObject("Ground")!.AddComponent<ContactLog>();
        var rb = scene.Body("Faller", new Vector3(0f, 1f, 0f));
        PhysicsScene.Add<SphereCollider>(rb);
        PhysicsScene.Add<Thrower>(rb);
        scene.Host.RunSeconds(1f);
        Assert.Single(errors);
        // The report names both the callback and the object that threw, which is what lets a
        // reader find the faulty behaviour.
        Assert.Contains("OnCollided on 'Faller'", errors[0]);
        Assert.Equal(1, groundLog.Count("hit Faller"));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnCollided(Collision collision) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void RaycastAndOverlapQueriesHonourLayerMasksAndReturnColliders()
    {
        scene.Ground(layer: 3);
        var near = new SceneObject(scene.World, "Near") { Layer = 4 };
        near.Transform.Position = new Vector3(0f, 1f, 5f);
        near.AddComponent<BoxCollider>();
        var far = new SceneObject(scene.World, "Far") { Layer = 5 };
        far.Transform.Position = new Vector3(0f, 1f, 10f);
        far.AddComponent<SphereCollider>().Radius = 1f;
        var p = scene.Physics;

        Assert.True(p.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out var hit));
        Assert.Equal("Near", hit.Collider.Name);
        // The near box is centred at z = 5 and reaches 0.5 towards the ray's start at 0.
        Assert.InRange(hit.Distance, 4.49f, 4.51f);
        Assert.InRange(hit.Normal.Z, -1.01f, -0.99f);
        // The mask has one bit for each layer, so 1 << 5 lets in layer 5 alone: the ray passes the
        // near box and meets the sphere at 10 - 1 = 9.
        Assert.True(p.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out hit, 100f, layerMask: 1 << 5));
        Assert.Equal("Far", hit.Collider.Name);
        Assert.InRange(hit.Point.Z, 8.99f, 9.01f);
        // A reach of 4 ends half a unit short of the near box's face at 4.5.
        Assert.False(p.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out _, 4f));
        Assert.True(p.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out hit, 10f, layerMask: 1 << 3));
        Assert.Equal("Ground", hit.Collider.Name);

        // From z = 4 a radius of 0.6 reaches 4.6, past the face at 4.5, while 0.4 stops at 4.4.
        // The ground is a full unit below, out of reach of both.
        Assert.Equal(["Near"], p.OverlapSphere(new Vector3(0f, 1f, 4f), 0.6f).Select(c => c.Name));
        Assert.Empty(p.OverlapSphere(new Vector3(0f, 1f, 4f), 0.4f));
        // The second vector holds half sizes: the box spans z from 4 to 10 and y from 0 to 2, so
        // it takes in both objects and touches the ground's top. Read as full sizes it would end
        // at z = 8.5 and miss the sphere.
        Assert.Equal(3, p.OverlapBox(new Vector3(0f, 1f, 7f), new Vector3(0.5f, 1f, 3f), Quaternion.Identity).Length);
        var buffer = new Collider[1];
        // This overload fills the caller's array and returns how many it wrote; the mask leaves
        // one match for the one slot.
        Assert.Equal(1, p.OverlapBox(new Vector3(0f, 1f, 7f), new Vector3(0.5f, 1f, 3f), Quaternion.Identity, buffer, layerMask: 1 << 5));
        Assert.Equal("Far", buffer[0].Name);
        Assert.Throws<ArgumentException>(() => p.OverlapSphere(Vector3.Zero, 0f));
    }

    [Fact]
    public void BoundsEncloseTheScaledTurnedShapeAndGiveTheClosestPoint()
    {
        var obj = new SceneObject(scene.World, "Crate");
        obj.Transform.Position = new Vector3(1f, 2f, 3f);
        obj.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        obj.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var box = obj.AddComponent<BoxCollider>();
        // Scale is applied before the turn: (1, 2, 3) times (2, 1, 1) gives a box of 2 by 2 by 3.
        box.Size = new Vector3(1f, 2f, 3f);
        box.Center = new Vector3(0f, 1f, 0f);

        var b = box.Bounds;
        // The collider's offset of 1 along y is added to the object's place; a turn about y leaves
        // it as it is.
        Assert.Equal(new Vector3(1f, 3f, 3f), Round(b.Center));
        Assert.Equal(new Vector3(1.5f, 1f, 1f), Round(b.Extents)); // x-size 2 turned onto z, z-size 3 onto x
        // This is a corner of the bounds, which run from (-0.5, 2, 2) to (2.5, 4, 4): the border
        // counts as inside.
        Assert.True(b.Contains(new Vector3(2.5f, 4f, 2f)));
        Assert.False(b.Contains(new Vector3(2.6f, 3f, 3f)));
        // Only x lies outside and is cut back from 9 to 2.5; y and z are kept.
        Assert.Equal(new Vector3(2.5f, 3f, 3f), Round(box.ClosestPointOnBounds(new Vector3(9f, 3f, 3f))));
        Assert.Equal(new Vector3(-0.5f, 2f, 4f), Round(b.Min + new Vector3(0f, 0f, 2f)));
    }

    /// <summary>
    /// Cuts to three decimals, because turning by 90 degrees in floating point leaves tiny
    /// remainders that an exact comparison would reject.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
