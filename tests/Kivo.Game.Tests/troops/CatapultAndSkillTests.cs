/*
 * These tests cover the catapult, which throws copies of its resting stone at the building in
 * view, and the skill that plays a volley with it. A shot takes one of the building's aim points,
 * hides the resting stone and launches a copy; Reset shows the stone again. Shoot can be called
 * directly, or be reached through the animation that DoShoot starts. The skill runs a timeline
 * that moves the camera rig and makes the catapult fire, then switches its own object off.
 */
using System.Numerics;
using Kivo.Engine.Physics;
using Kivo.Game.Tests.battle;

namespace Kivo.Game.Tests.troops;

public class CatapultAndSkillTests
{
    [Fact]
    public void AShotLaunchesACopyOfTheRestingStoneAtTheBuildingsNextAimPoint()
    {
        using var b = new DemoBattle(demo: false);
        var catapult = b.World.FindFirst<Catapult>()!;
        var building = b.Gameplay.Building!;
        var stone = catapult.stone!;
        var from = stone.Transform.Position;
        var reservations = building.nTargetsRemaining;
        catapult.Shoot();
        Assert.False(stone.SceneObject.ActiveSelf);
        Assert.Equal(reservations - 1, building.nTargetsRemaining);
        // The copy is told apart from the resting stone by reference, and from other bodies by its
        // BuildingDamager.
        var copy = b.World.FindAll<Rigidbody>().Single(r => r != stone && r.GetComponent<BuildingDamager>() is not null);
        Assert.Null(copy.Transform.Parent);
        Assert.Equal(from, copy.Transform.Position);
        Assert.False(copy.IsKinematic);
        var v = copy.Velocity;
        // The launch angle is the arctangent of upward speed over horizontal speed. A velocity of
        // (3, 5, 4), for example, has a horizontal speed of 5 and so rises at 45 degrees.
        Assert.Equal(45f, MathF.Atan2(v.Y, new Vector2(v.X, v.Z).Length()) * 180f / MathF.PI, 2);
        catapult.Reset();
        Assert.True(stone.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AShotAfterTheRowMovesOnAimsAtTheBuildingShownNow()
    {
        using var b = new DemoBattle(demo: false);
        var catapult = b.World.FindFirst<Catapult>()!;
        var first = b.Gameplay.Building!;
        // The catapult has to look up the building at the moment of the shot; one remembered from
        // the start would now be hidden.
        b.Gameplay.NextBuilding();
        var shown = b.Gameplay.Building!;
        Assert.NotSame(first, shown);
        b.Host.Step();
        var before = (first.nTargetsRemaining, shown.nTargetsRemaining);
        catapult.Shoot();
        // The hidden building keeps its reservations; the one in view gives one up.
        Assert.Equal(before.Item1, first.nTargetsRemaining);
        Assert.Equal(before.Item2 - 1, shown.nTargetsRemaining);
    }

    [Fact]
    public void TheBattleControllerHoldsTheScenesSkill()
    {
        using var b = new DemoBattle(demo: false);
        Skill01? skill = b.Gameplay.Skill01;
        // The skill's object starts switched off, so the search has to include inactive objects.
        Assert.Same(b.World.FindFirst<Skill01>(includeInactive: true), skill);
    }

    [Fact]
    public void NoShotOnceEveryAimPointOfTheBuildingIsTaken()
    {
        using var b = new DemoBattle(demo: false);
        var catapult = b.World.FindFirst<Catapult>()!;
        var building = b.Gameplay.Building!;
        while (building.Targetable) building.GetNextTarget();
        // A shot adds a body to the world, so an unchanged count shows that no copy was made.
        var bodies = b.World.FindAll<Rigidbody>().Count;
        catapult.Shoot();
        Assert.True(catapult.stone!.SceneObject.ActiveSelf);
        Assert.Equal(bodies, b.World.FindAll<Rigidbody>().Count);
        Assert.Empty(b.Errors);
    }

    [Fact]
    public void TheShootAnimationReleasesAStoneThatDamagesTheBuilding()
    {
        using var b = new DemoBattle(demo: false);
        var catapult = b.World.FindFirst<Catapult>()!;
        var building = b.Gameplay.Building!;
        catapult.DoShoot();
        b.Host.RunSeconds(0.5f);
        Assert.False(catapult.stone!.SceneObject.ActiveSelf);
        // The stone has to fly before it can do damage, so this waits for the hit, up to a limit,
        // and not for a fixed time.
        Assert.True(b.Host.RunUntil(() => building.health < 4, 600));
        b.Host.RunSeconds(1.5f);
        Assert.True(catapult.stone.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheSkillPlaysItsVolleyAndSwitchesOff11SecondsAfterEachCall()
    {
        using var b = new DemoBattle(demo: false);
        var skill = b.World.FindFirst<Skill01>(includeInactive: true)!;
        var director = skill.playable!;
        var shots = 0;
        var catapult = b.World.FindFirst<Catapult>()!;
        var rig = b.World.FindObject("CameraRig")!.Transform;
        var home = rig.Position;
        // Counts the releases that the animation asks for, by the name of the method its event
        // calls.
        catapult.Ani!.EventFired += (_, e) => { if (e.Operation == nameof(Catapult.Shoot)) shots++; };
        Assert.False(skill.SceneObject.ActiveSelf);
        skill.Acitve();
        Assert.True(skill.SceneObject.ActiveSelf);
        Assert.True(director.IsPlaying);
        b.Host.RunSeconds(5f);
        Assert.NotEqual(home, rig.Position);
        skill.Acitve();
        Assert.True(director.Time < 0.05f);
        // This is 11.1 seconds after the first call but only 6.1 after the second. The second call
        // restarted the timeline, yet the switch-off set by the first still applies.
        b.Host.RunSeconds(6.1f);
        Assert.False(skill.SceneObject.ActiveSelf);
        Assert.True(shots >= 3);
        skill.Acitve();
        b.Host.RunSeconds(11.1f);
        Assert.False(skill.SceneObject.ActiveSelf);
        // The timeline must leave the camera rig where it found it; at 5 seconds it was away from
        // home.
        Assert.True(Vector3.Distance(home, rig.Position) < 0.01f);
    }
}
