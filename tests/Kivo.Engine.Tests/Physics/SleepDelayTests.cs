/*
 * Checks when a resting body falls asleep and which sleep delays a body accepts. Each test builds
 * its body in a fresh PhysicsScene, and the timing test runs the world for 0.5 s and then 1 s
 * more, reading the sleep state after each stretch.
 */
using System.Numerics;
using Kivo.Engine.Physics;

namespace Kivo.Engine.Tests.Physics;

public sealed class SleepDelayTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>A box set down on the ground: asleep once it has lain still for its sleep delay, not before.</summary>
    [Theory]
    [InlineData(0.25f, true, true)]
    [InlineData(0.25f, false, true)]
    [InlineData(Rigidbody.DefaultSleepDelay, true, false)]
    public void ABodyFallsAsleepAfterLyingStillForItsDelay(float delay, bool setBeforeJoining, bool asleepAfterHalfASecond)
    {
        scene.Ground();
        var obj = new Kivo.Engine.Core.SceneObject(scene.World, "Box");
        obj.Transform.Position = new Vector3(0f, 0.5f, 0f);
        obj.AddComponent<BoxCollider>();
        var rb = setBeforeJoining ? null : obj.AddComponent<Rigidbody>();
        // Adding the body while its object is inactive lets the delay be set before the body takes
        // part in the simulation; the other branch changes it on an active body.
        if (rb is null)
        {
            obj.SetActive(false);
            rb = obj.AddComponent<Rigidbody>();
            rb.SleepDelay = delay;
            obj.SetActive(true);
        }
        else
        {
            rb.SleepDelay = delay;
        }

        // Half a second is 25 frames: longer than a 0.25 s delay, but too short for the default
        // one.
        scene.Host.RunSeconds(0.5f);
        Assert.Equal(asleepAfterHalfASecond, rb.IsSleeping);
        scene.Host.RunSeconds(1f);
        Assert.True(rb.IsSleeping);
        Assert.InRange(rb.Transform.Position.Y, 0.47f, 0.51f);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ASleepDelayMustBeFiniteAndNotNegative(float delay)
    {
        var rb = scene.Body("Box", Vector3.Zero);
        var e = Assert.Throws<ArgumentException>(() => rb.SleepDelay = delay);
        Assert.Contains("SleepDelay", e.Message);
        // The refused value must not stick, so the body still has its default.
        Assert.Equal(Rigidbody.DefaultSleepDelay, rb.SleepDelay);
    }
}
