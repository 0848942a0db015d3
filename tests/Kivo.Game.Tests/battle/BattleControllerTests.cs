/*
 * Checks what the battle controller does when it fires and when the camera shakes, on the small
 * MiniBattle set-up instead of the shipped stage. Meteor tests call FireMeteor and follow the
 * meteor through flight, explosion and removal by running the host's clock. Shake tests note the
 * camera's local position first and demand exactly that position back, so a shake must not leave
 * even a rounding error.
 */
using System.Numerics;

namespace Kivo.Game.Tests.battle;

public class BattleControllerTests
{
    [Fact]
    public void MeteorsLeaveAlternatelyFromLaunchPointOneThenZeroAndOnlyAtATargetableBuilding()
    {
        using var b = new MiniBattle(health: 3);
        // The x of each launch in order. No frame runs between the shots, so each meteor is still
        // at its launch point when it is compared.
        var expected = new[] { 10f, -10f, 10f };
        for (var i = 0; i < 3; i++)
        {
            b.Gameplay.FireMeteor();
            var meteors = b.Meteors();
            Assert.Equal(i + 1, meteors.Count);
            Assert.Equal(new Vector3(expected[i], 10f, 0f), meteors[^1].Transform.Position);
            Assert.True(meteors[^1].IsFlying);
        }
        // Three shots reserve all three health points, so the building stops being a target before
        // any meteor has landed. The fourth call must then leave both the meteor list and the
        // launch order untouched.
        Assert.False(b.Gameplay.Building!.Targetable);
        var gun = b.Gameplay.gunIndex;
        b.Gameplay.FireMeteor();
        Assert.Equal(3, b.Meteors().Count);
        Assert.Equal(gun, b.Gameplay.gunIndex);
    }

    [Fact]
    public void AMeteorThatReachesItsTargetWithoutContactHidesDamagesNothingAndIsRemoved()
    {
        using var b = new MiniBattle();
        b.Gameplay.FireMeteor();
        var meteor = b.Meteors()[0];
        // Held from the start so the test can look at the rock after the impact has hidden it.
        var rock = meteor.rock!;
        b.Host.RunSeconds(Meteor.FlightSeconds + 0.05f);
        Assert.False(rock.ActiveSelf);
        Assert.True(meteor.explosion!.ActiveSelf);
        Assert.Equal(4, b.Gameplay.Building!.health);
        b.Host.RunSeconds(Meteor.LingerSeconds);
        Assert.False(meteor.IsAlive);
    }

    [Fact]
    public void OverlappingShakesBringTheCameraBackExactlyHome()
    {
        using var b = new MiniBattle(parts: 40);
        var home = b.Camera.Transform.LocalPosition;
        var moved = false;
        for (var i = 0; i < 12; i++)
        {
            // New shakes start every four frames, with a building hit added on each third round,
            // so they begin while the camera is already displaced. A shake that took the current
            // position as home would drift away a little each time.
            if (i % 3 == 0) b.Gameplay.Building!.Damage();
            GameHelper.CameraShake();
            b.Host.Step(4);
            moved |= b.Camera.Transform.LocalPosition != home;
        }
        Assert.True(moved);
        b.Host.RunSeconds(1f);
        Assert.Equal(home, b.Camera.Transform.LocalPosition);
        Assert.False(b.Camera.GetComponent<CameraShaker>()!.IsShaking);

        // A crowd attacking shakes the camera many times a second: a shake makes no garbage.
        var shaker = b.Camera.GetComponent<CameraShaker>()!;
        var garbage = 0L;
        for (var i = 0; i < 20; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            shaker.Shake(0.3f, 0.1f, 10, 90f);
            // The first two calls are left out because one-time work may allocate there. Only
            // Shake is measured; the host's step falls outside the two readings.
            if (i > 1) garbage += GC.GetAllocatedBytesForCurrentThread() - before;
            b.Host.Step();
        }
        Assert.Equal(0, garbage);
        b.Host.RunSeconds(1f);
        Assert.Equal(home, b.Camera.Transform.LocalPosition);
    }

    [Fact]
    public void ShakingCanBeSwitchedOff()
    {
        using var b = new MiniBattle();
        b.Effect.UsingEffect = false;
        var home = b.Camera.Transform.LocalPosition;
        GameHelper.CameraShake();
        b.Host.Step(3);
        Assert.Equal(home, b.Camera.Transform.LocalPosition);
    }
}
