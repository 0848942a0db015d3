/*
 * Checks the launch arithmetic of VisualProjectile: the speed and velocity that carry a body from
 * one point to another at a given angle, and the position on that arc after a given time.
 * CalculateVelocity leaves its last result in the component, so the tests call it first and then
 * read VelocityLenght, GroundVelocity or Projectile(t). Each test makes its own Calculator, a
 * small world holding just the projectile and its target.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Physics;

namespace Kivo.Game.Tests.troops;

public class BallisticsTests
{
    /// <summary>
    /// Owns the host, and disposing it ends the world with both objects. The target is assigned by
    /// hand because no scene supplies it.
    /// </summary>
    private sealed class Calculator : IDisposable
    {
        public readonly HeadlessHost Host = new(0.02f, seed: 3);
        public readonly VisualProjectile Projectile;
        public readonly Transform Target;

        public Calculator()
        {
            var obj = new SceneObject(Host.World, "VisualProjectile");
            Target = new SceneObject(Host.World, "Target").Transform;
            Projectile = obj.AddComponent<VisualProjectile>();
            Projectile.target = Target;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void TheWorkedExampleLaunchesAtTheSquareRootOf981HalfForwardHalfUp()
    {
        using var c = new Calculator();
        var v = c.Projectile.CalculateVelocity(Vector3.Zero, new Vector3(10f, 0f, 0f), 45f);
        // Between equal heights, speed² = g × distance / sin(2 × angle) = 9.81 × 10 / 1 = 98.1.
        // The speed is then about 9.905, and 9.905 × cos 45° gives 7.004 for both X and Y.
        Assert.Equal(MathF.Sqrt(98.1f), c.Projectile.VelocityLenght, 3);
        Assert.Equal(9.905f, v.Length(), 3);
        Assert.Equal(7.004f, v.X, 3);
        Assert.Equal(7.004f, v.Y, 3);
        Assert.Equal(0f, v.Z, 4);
        // Both nodes show the last arc, and that arc passes through the end point.
        Assert.Equal(Vector3.Zero, c.Projectile.Transform.Position);
        Assert.Equal(new Vector3(10f, 0f, 0f), c.Target.Position);
        // Horizontal speed stays constant in flight, so the time is distance over X speed, here
        // about 1.43 s.
        var flight = 10f / v.X;
        Assert.True(Vector3.Distance(c.Projectile.Projectile(flight), new Vector3(10f, 0f, 0f)) < 1e-3f);
    }

    /// <summary>
    /// An arc bends below its launch line, so a point is reachable only if its height is less than
    /// distance × tan(angle). At (10, 10) and 45° the two are equal, which would need infinite
    /// speed.
    /// </summary>
    [Theory]
    [InlineData(10f, 4f, 0f, 20f)] // above the 20° line (tan 20° × 10 ≈ 3.64)
    [InlineData(10f, 10f, 0f, 45f)] // exactly on the 45° line
    [InlineData(0f, 5f, 0f, 30f)] // straight above
    [InlineData(0f, -5f, 0f, 30f)] // straight below
    [InlineData(0f, 0f, 0f, 30f)] // the start itself
    public void UnreachableEndPointsGiveNoSpeedAndAZeroVelocity(float x, float y, float z, float angle)
    {
        using var c = new Calculator();
        // The offsets are added to a start away from the origin, so the result must depend on the
        // difference between the points.
        var v = c.Projectile.CalculateVelocity(new Vector3(1f, 2f, 3f), new Vector3(1f + x, 2f + y, 3f + z), angle);
        Assert.Equal(0f, c.Projectile.VelocityLenght);
        Assert.Equal(Vector3.Zero, v);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(30f)]
    [InlineData(45f)]
    [InlineData(60f)]
    public void EveryReachableArcLeavesAtItsAngleAndPassesThroughALowerEndPoint(float angle)
    {
        using var c = new Calculator();
        var start = new Vector3(0f, 1.5f, 0f);
        var end = new Vector3(3f, 0.9f, 12f);
        var v = c.Projectile.CalculateVelocity(start, end, angle);
        var ground = new Vector3(v.X, 0f, v.Z);
        Assert.Equal(angle, MathF.Atan2(v.Y, ground.Length()) * 180f / MathF.PI, 2);
        // The horizontal distance is √(3² + 12²) ≈ 12.37; dividing it by the ground speed gives
        // the moment the arc should reach the end.
        var t = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(end.X, end.Z)) / ground.Length();
        Assert.True(Vector3.Distance(c.Projectile.Projectile(t), end) < 2e-3f);
        Assert.Equal(ground, c.Projectile.GroundVelocity);
    }

    [Fact]
    public void TheSpeedFollowsThePhysicsWorldsGravity()
    {
        using var c = new Calculator();
        // Gravity must be set before the calculation, which reads it then: √(5 × 10 / sin 90°) =
        // √50.
        c.Host.World.GetSystem<PhysicsWorld>().Gravity = new Vector3(0f, -5f, 0f);
        Assert.Equal(new Vector3(0f, -5f, 0f), VisualProjectile.Gravity);
        c.Projectile.CalculateVelocity(Vector3.Zero, new Vector3(0f, 0f, 10f), 45f);
        Assert.Equal(MathF.Sqrt(50f), c.Projectile.VelocityLenght, 3);
    }

    [Fact]
    public void GetVelocityRaisesAHorizontalDirectionByTheAngleAndAZeroDirectionStaysZero()
    {
        using var c = new Calculator();
        // The direction's length of 2 has no effect; speed 4 at 30° splits into 4 × cos 30° ≈ 3.46
        // forward and 4 × sin 30° = 2 up.
        var v = c.Projectile.GetVelocity(new Vector3(0f, 0f, 2f), 30f, 4f);
        Assert.Equal(4f * MathF.Cos(MathF.PI / 6f), v.Z, 4);
        Assert.Equal(2f, v.Y, 4);
        Assert.Equal(Vector3.Zero, c.Projectile.GetVelocity(Vector3.Zero, 30f, 4f));
    }

    [Theory]
    [InlineData(0f, 3f, 0f, 0f, 4f, 0f)]
    [InlineData(0f, -0.5f, 0f, 0f, -4f, 0f)]
    public void GetVelocityKeepsAVerticalDirectionAsItIs(float x, float y, float z, float ex, float ey, float ez)
    {
        using var c = new Calculator();
        // A vertical direction has no horizontal part to raise, so the angle is ignored and only
        // the sign counts: -0.5 at speed 4 becomes -4.
        var v = c.Projectile.GetVelocity(new Vector3(x, y, z), 30f, 4f);
        Assert.Equal(ex, v.X, 4);
        Assert.Equal(ey, v.Y, 4);
        Assert.Equal(ez, v.Z, 4);
    }
}
