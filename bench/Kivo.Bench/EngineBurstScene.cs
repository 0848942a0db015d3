/*
 * Builds ground, a block of debris pieces and a grid of jointed ragdolls in its own headless host,
 * with sizes and positions taken from PhysicsBurstLayout. The constructor leaves the pieces
 * kinematic; a caller advances the scene with Step, sets the pieces loose with Burst and can
 * compare end states through Fingerprint. The list of pieces keeps creation order, which both
 * Burst and Fingerprint rely on. The scene owns the host, so disposing the scene disposes the
 * world with it.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Physics;
using static Kivo.Bench.PhysicsBurstLayout;

namespace Kivo.Bench;

/// <summary>The benchmark scene built from scene objects and our physics components.</summary>
internal sealed class EngineBurstScene : IDisposable
{
    /// <summary>
    /// With the frame time equal to the fixed step, each Step advances the world by exactly one
    /// such interval.
    /// </summary>
    private readonly HeadlessHost host = new(frameTime: FixedStep);
    private readonly List<Rigidbody> pieces = new();

    public EngineBurstScene(bool multithreaded)
    {
        var world = host.World;
        world.GetSystem<PhysicsWorld>().Multithreaded = multithreaded;
        var ground = new SceneObject(world, "Ground");
        // The box is 1 high and centred at -0.5, which puts its top face at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);

        // A building's worth of debris: parts of two layers each, pieces under the parts.
        var building = new SceneObject(world, "Building");
        Transform? part = null;
        for (var i = 0; i < PieceCount; i++)
        {
            // Two layers of pieces share a part. Index 0 meets the condition, so a part exists
            // before the first piece needs it; with layers of 5 by 4, a new one would begin at 0,
            // 40 and 80.
            if (i % (PiecesX * PiecesZ * 2) == 0) part = new SceneObject(world, "Part", building.Transform).Transform;
            var piece = new SceneObject(world, "Piece", part);
            piece.Transform.Position = PiecePosition(i);
            var rb = piece.AddComponent<Rigidbody>();
            // Holds the piece in place until Burst releases it.
            rb.IsKinematic = true;
            piece.AddComponent<BoxCollider>().Size = new Vector3(PieceSize);
            pieces.Add(rb);
        }

        for (var r = 0; r < RagdollRows * RagdollColumns; r++)
        {
            var origin = RagdollOrigin(r);
            var objects = new SceneObject[Limbs.Length];
            for (var l = 0; l < Limbs.Length; l++)
            {
                var limb = Limbs[l];
                // Limbs must list a parent before its children, because the parent's object is
                // read from the array filled so far. A negative parent marks a root limb, which
                // gets no parent transform and no joint.
                var obj = new SceneObject(world, limb.Name, limb.Parent < 0 ? null : objects[limb.Parent].Transform);
                obj.Transform.Position = origin + limb.Position;
                obj.AddComponent<Rigidbody>();
                // The meaning of Size depends on the shape: full extents for a box, X as radius
                // for a sphere, X as radius and Y as height for a capsule.
                switch (limb.Shape)
                {
                    case LimbShape.Box:
                        obj.AddComponent<BoxCollider>().Size = limb.Size;
                        break;
                    case LimbShape.Sphere:
                        obj.AddComponent<SphereCollider>().Radius = limb.Size.X;
                        break;
                    default:
                        var capsule = obj.AddComponent<CapsuleCollider>();
                        capsule.Direction = limb.Shape == LimbShape.CapsuleX ? 0 : 2;
                        capsule.Radius = limb.Size.X;
                        capsule.Height = limb.Size.Y;
                        break;
                }
                if (limb.Parent >= 0)
                {
                    var joint = obj.AddComponent<CharacterJoint>();
                    joint.Anchor = limb.Anchor;
                    joint.Axis = limb.Axis;
                    joint.SwingLimit = SwingLimit;
                    joint.LowTwistLimit = LowTwist;
                    joint.HighTwistLimit = HighTwist;
                }
                objects[l] = obj;
            }
        }
    }

    public World World => host.World;

    public void Step() => host.Step();

    public void Burst(Random random)
    {
        for (var i = 0; i < pieces.Count; i++)
        {
            // Must come before the force, since a kinematic body doesn't respond to forces. Forces
            // are drawn in list order, so an equally seeded Random gives the same burst.
            pieces[i].IsKinematic = false;
            pieces[i].AddForce(BurstForce(i, random));
        }
    }

    /// <summary>A fingerprint of every piece's position, to see whether two runs ended alike.</summary>
    public double Fingerprint()
    {
        double sum = 0;
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i].Transform.Position;
            // Index and axis weights make the sum change when two pieces swap places or
            // coordinates: a piece at (1, 2, 3) adds 8.8 as the first and 17.6 as the second.
            // Equal sums are strong evidence of equal runs, not proof.
            sum += (i + 1) * (p.X * 1.1 + p.Y * 1.3 + p.Z * 1.7);
        }
        return sum;
    }

    public void Dispose() => host.Dispose();
}
