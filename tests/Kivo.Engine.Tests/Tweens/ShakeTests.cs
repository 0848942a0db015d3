/*
 * Checks position shakes: they stay within their strength, really move, and return the transform
 * exactly to where it stood. Tests that need a fixed seed or fine 1/60 s frames make their own
 * HeadlessHost; the others use the shared Host of TweenTestHost. Home is the local position before
 * the shake, and comparisons with it are exact.
 */
using System.Numerics;
using Kivo.Engine.Hosting;
using Kivo.Engine.Core;
using Kivo.Engine.Tweens;

namespace Kivo.Engine.Tests.Tweens;

public sealed class ShakeTests : TweenTestHost
{
    [Theory]
    // duration, strength, vibrato, randomness, fade out
    [InlineData(0.5f, 0.2f, 20, 90f, true)]
    [InlineData(0.3f, 0.1f, 10, 90f, true)]
    [InlineData(1f, 2f, 0, 0f, false)]
    [InlineData(0.75f, 1f, 50, 180f, false)]
    [InlineData(3f, 0.5f, int.MaxValue, 90f, true)] // extreme vibrato: bounded points, no overflow
    public void ShakeMovesAroundAndEndsExactlyAtHome(float duration, float strength, int vibrato, float randomness, bool fadeOut)
    {
        using var host = new HeadlessHost(1f / 60f, seed: 7);
        var camera = new SceneObject(host.World, "camera").Transform;
        var home = new Vector3(0.1f, 3.7f, -10.3f);
        camera.LocalPosition = home;

        var t = host.World.GetSystem<TweenRunner>().ShakePosition(camera, duration, strength, vibrato, randomness, fadeOut);
        var furthest = 0f;
        // The longest case takes 180 frames at 60 per second, so 200 leaves some room while still
        // ending the loop if a shake never finishes.
        for (var i = 0; i < 200 && t.IsActive; i++)
        {
            host.Step();
            var d = Vector3.Distance(home, camera.LocalPosition);
            // The small factor allows for rounding in the distance.
            Assert.True(d <= strength * 1.0001f, $"offset {d} beyond strength {strength}");
            furthest = MathF.Max(furthest, d);
        }

        Assert.False(t.IsActive);
        // Exact equality, so the end must set the home position itself; adding and removing
        // offsets would leave rounding errors in values such as 3.7.
        Assert.Equal(home, camera.LocalPosition);
        Assert.True(furthest > strength * 0.1f, $"barely moved: {furthest}");
    }

    [Fact]
    public void OverlappingShakesOfOneTransformDoNotDrift()
    {
        var camera = NewTransform("camera");
        var home = new Vector3(1, 2, 3);
        camera.LocalPosition = home;

        camera.ShakePosition(1f, 0.5f);
        Host.Step(1);
        // Starts while the first shake holds the camera off its place. Taking the current position
        // as home here would leave the camera displaced at the end.
        camera.ShakePosition(1f, 0.5f);
        Host.Step(2);
        camera.ShakePosition(0.5f, 0.5f);
        Host.Step(8);

        Assert.Equal(home, camera.LocalPosition);
    }

    [Fact]
    public void SameSeedGivesTheSameShake()
    {
        Vector3 Run()
        {
            using var host = new HeadlessHost(1f / 60f, seed: 42);
            var t = new SceneObject(host.World, "c").Transform;
            t.ShakePosition(0.5f, 1f);
            // 7 of the 30 frames, so the positions compared are in mid-shake and not both simply
            // home.
            host.Step(7);
            return t.LocalPosition;
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void KillWithCompletingPutsTheShakeHome()
    {
        var camera = NewTransform("camera");
        camera.LocalPosition = new(5, 5, 5);
        var t = camera.ShakePosition(2f, 1f);
        Host.Step(1);
        // Makes sure there is an offset to undo, or the check after Kill would pass without it.
        Assert.NotEqual(new Vector3(5, 5, 5), camera.LocalPosition);

        t.Kill(complete: true);

        Assert.Equal(new Vector3(5, 5, 5), camera.LocalPosition);
    }

    /// <summary>
    /// Vibrato may not be negative and randomness must lie within 0 to 180; both of those ends, and
    /// a vibrato of 0, are accepted in the first test.
    /// </summary>
    [Theory]
    [InlineData(-1, 90f)]
    [InlineData(10, -1f)]
    [InlineData(10, 181f)]
    public void BadShakeSettingsAreRejected(int vibrato, float randomness)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Runner.ShakePosition(NewTransform(), 1f, 1f, vibrato, randomness));
    }
}
