/*
 * Builds the ground, the debris block and the jointed ragdolls directly as Jitter2 bodies, taking
 * sizes and positions from the shared layout. The constructor makes the whole scene with the
 * debris held kinematic; the caller then steps it to let the ragdolls settle, calls the burst once
 * and steps on. The instance owns the Jitter2 world, so it must be disposed.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using static Kivo.Bench.PhysicsBurstLayout;

namespace Kivo.Bench;

/// <summary>
/// The benchmark scene written straight against Jitter2: the baseline for our layer's overhead
/// (in the repeatable solve mode our layer uses), and in Jitter2's faster default mode the
/// baseline for what repeatable steps cost.
/// </summary>
internal sealed class RawJitterBurstScene : IDisposable
{
    private readonly Jitter2.World world = new() { SubstepCount = Kivo.Engine.Physics.PhysicsWorld.DefaultSubsteps, Gravity = new JVector(0f, -9.81f, 0f) };
    private readonly List<RigidBody> pieces = new();
    private readonly bool multithreaded;

    public RawJitterBurstScene(bool multithreaded, bool repeatable = true)
    {
        this.multithreaded = multithreaded;
        world.SolveMode = repeatable ? Jitter2.SolveMode.Deterministic : Jitter2.SolveMode.Regular;
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(200f, 1f, 200f));
        // The slab is 1 unit thick, so a centre at -0.5 puts its top at y = 0, where the layout
        // rests its lowest pieces and limbs.
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;

        for (var i = 0; i < PieceCount; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(PieceSize));
            b.Position = J(PiecePosition(i));
            // Kinematic pieces are not moved by gravity or contacts, so the block stands still
            // until the burst.
            b.MotionType = MotionType.Kinematic;
            b.SetMassInertia(1f);
            b.Damping = (0f, Damp(0.05f));
            // Added in layout order, because the burst uses the list index to work out each
            // piece's direction.
            pieces.Add(b);
        }

        for (var r = 0; r < RagdollRows * RagdollColumns; r++)
        {
            var origin = RagdollOrigin(r);
            var bodies = new RigidBody[Limbs.Length];
            for (var l = 0; l < Limbs.Length; l++)
            {
                var limb = Limbs[l];
                var b = world.CreateRigidBody();
                // Layout sizes give a capsule's full length, while Jitter2 wants the part between
                // the caps: an arm of 0.3 with radius 0.06 passes 0.18. Jitter2 capsules stand
                // along y, so a quarter turn lays them along x or z.
                b.AddShape(limb.Shape switch
                {
                    LimbShape.Box => new BoxShape(J(limb.Size)),
                    LimbShape.Sphere => new SphereShape(limb.Size.X),
                    LimbShape.CapsuleX => new TransformedShape(new CapsuleShape(limb.Size.X, limb.Size.Y - 2f * limb.Size.X), JVector.Zero,
                        JMatrix.CreateFromQuaternion(J(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f)))),
                    _ => new TransformedShape(new CapsuleShape(limb.Size.X, limb.Size.Y - 2f * limb.Size.X), JVector.Zero,
                        JMatrix.CreateFromQuaternion(J(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)))),
                });
                b.Position = J(origin + limb.Position);
                b.SetMassInertia(1f);
                b.Damping = (0f, Damp(0.05f));
                bodies[l] = b;
                // The hips have no parent and get no joint. Other limbs must come after their
                // parent in the table, or the parent's slot here would still be empty.
                if (limb.Parent < 0) continue;
                var parent = bodies[limb.Parent];
                // The joint point is in world space: the belly, at z = 0.22 with anchor -0.11,
                // hinges at 0.11 from the ragdoll's origin.
                var anchor = J(origin + limb.Position + limb.Anchor);
                var axis = J(limb.Axis);
                world.CreateConstraint<BallSocket>(parent, b).Initialize(anchor);
                var cone = world.CreateConstraint<ConeLimit>(parent, b);
                cone.Initialize(axis, AngularLimit.FromDegree(0f, SwingLimit));
                cone.Softness = 0.0001f;
                cone.Bias = 0.3f;
                var twist = world.CreateConstraint<TwistAngle>(parent, b);
                // The same axis for both bodies makes the pose as built the zero twist, with 20
                // degrees allowed either way.
                twist.Initialize(axis, axis, AngularLimit.FromDegree(LowTwist, HighTwist));
                twist.Softness = 0.0001f;
                twist.Bias = 0.3f;
            }
        }
    }

    /// <summary>
    /// Turns a drag rate into the share of speed lost in one step, so that what remains is 1 / (1 +
    /// drag * step). For 0.05 it is 0.001 / 1.001, just under 0.001.
    /// </summary>
    private static float Damp(float drag) => drag * FixedStep / (1f + drag * FixedStep);

    public void Step() => world.Step(FixedStep, multithreaded);

    public void Burst(Random random)
    {
        for (var i = 0; i < pieces.Count; i++)
        {
            var b = pieces[i];
            b.MotionType = MotionType.Dynamic;
            // Force times step over a mass of 1 gives the speed directly: forces of 20 to 49
            // become 0.4 to 0.98 units per second.
            b.Velocity = J(BurstForce(i, random) * (FixedStep / 1f));
            // Wakes the piece, so one that was resting inactive takes part in the next step.
            b.SetActivationState(true);
        }
    }

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    private static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public void Dispose() => world.Dispose();
}
