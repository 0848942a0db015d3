/*
 * These tests follow troopers from their run into a slot, through idling and throwing, to being
 * upgraded or winning. A trooper starts in Appear, becomes Idle at its slot and enters Shooting
 * when the zombie manager offers a target. On entering Shooting it reserves its damage in the
 * zombie's futureDamge, and once that covers the health, WillDead keeps other troopers from
 * choosing the same zombie. A reservation must be given back if the trooper goes before its
 * release. Upgrading replaces the trooper object at the same index of b.Troops.Troopers, so
 * references taken earlier go stale.
 */
using System.Numerics;
using Kivo.Game.Tests.battle;

namespace Kivo.Game.Tests.troops;

public class TroopTests
{
    /// <summary>A zombie of a kind placed inside the attack area, standing still so throws land where they are aimed.</summary>
    private static Zombie StillZombie(DemoBattle b, ZombieType type, float z = 12f)
    {
        var zombie = b.Helper.SpawnZombie(type);
        // Spawning picks its own place, so the position is overwritten to put the zombie within
        // reach.
        zombie.Transform.Position = new Vector3(0f, 0f, z);
        zombie.movingSpeed = 0f;
        return zombie;
    }

    [Fact]
    public void ManyTroopersOnOneZombieThrowOnlyAsManyWeaponsAsItsHealthNeeds()
    {
        using var b = new DemoBattle(demo: false);
        var zombie = StillZombie(b, ZombieType.Zombie1);
        // The expected number of throws below rests on this health, so a changed template fails
        // here first.
        Assert.Equal(3, zombie.StartHealth);
        var throws = new List<Zombie>();
        Trooper.OnZombiesShootingTarget += throws.Add;
        // Twice as many troopers as needed. Each level 0 throw reserves 1, so futureDamge goes 1,
        // 2, 3, WillDead turns true and the other three find no target.
        for (var i = 0; i < 6; i++) b.Troops.AddTrooper(0);
        b.Host.RunSeconds(15f);
        Assert.Equal(3, throws.Count);
        Assert.All(throws, t => Assert.Same(zombie, t));
        Assert.True(zombie.IsDead);
        Assert.True(zombie.WillDead);
        Assert.Equal(3, zombie.futureDamge);
        Assert.Empty(b.Errors);
    }

    [Fact]
    public void ATargetGoneBeforeTheReleaseGetsNoWeaponAndTheTrooperIdlesAgain()
    {
        using var b = new DemoBattle(demo: false);
        var zombie = StillZombie(b, ZombieType.Zombie2);
        b.Troops.AddTrooper(2);
        var trooper = b.Troops.Troopers[0];
        Assert.True(b.Host.RunUntil(() => trooper.state == Trooper.State.Shooting, 2000));
        Assert.Same(zombie, trooper.target);
        // The damage is already reserved although the weapon has not left the hand.
        Assert.True(trooper.startDamaged);
        var raised = 0;
        Trooper.OnZombiesShootingTarget += _ => raised++;
        zombie.SceneObject.Destroy();
        // The step lets the destruction take effect, and the weapons are counted only after it.
        b.Host.Step();
        var before = b.World.FindAll<Weapon>().Count;
        // Called directly in place of the animation's event, to reach the release with the target
        // gone.
        trooper.ThrowEvent();
        Assert.Equal(Trooper.State.Idle, trooper.state);
        Assert.Equal(0, raised);
        Assert.Equal(before, b.World.FindAll<Weapon>().Count);
    }

    [Fact]
    public void ATrooperReplacedByAnUpgradeBeforeItsReleaseGivesItsReservationBack()
    {
        using var b = new DemoBattle(demo: false);
        var zombie = StillZombie(b, ZombieType.Zombie1);
        b.Troops.AddTrooper(0);
        b.Troops.AddTrooper(0);
        b.Troops.AddTrooper(0);
        var first = b.Troops.Troopers[0];
        Assert.True(b.Host.RunUntil(() => zombie.WillDead, 3000));
        // All three still hold their reservations, so none has released its weapon and the upgrade
        // below comes in time.
        Assert.True(b.Troops.Troopers.All(t => t.startDamaged));
        b.Troops.UpgradeTrooper(0);
        // Replacing one trooper takes the reserved damage from 3 to 2. That no longer covers the
        // health of 3, so the zombie is offered as a target again.
        Assert.Equal(2, zombie.futureDamge);
        Assert.False(zombie.WillDead);
        Assert.Same(zombie, ZombieManager.Instance!.GetZombieForShoot());
        b.Host.Step();
        // The variable still holds a reference; the comparison is true because the engine's own
        // equality treats a destroyed object as null. Assert.Null would look at the bare reference
        // and fail.
        Assert.True(first == null);
        Assert.Equal(TrooperType.Arrow, b.Troops.Troopers[0].Type);
        Assert.Equal(Trooper.State.Idle, b.Troops.Troopers[0].state);
    }

    /// <summary>
    /// Levels are held between 0 and 4: -1 becomes 0 and 7 becomes 4. The stored Level is the
    /// clamped number, which equals the numeric value of the type.
    /// </summary>
    [Theory]
    [InlineData(-1, TrooperType.Stone)]
    [InlineData(0, TrooperType.Stone)]
    [InlineData(3, TrooperType.Axe)]
    [InlineData(4, TrooperType.UFO)]
    [InlineData(7, TrooperType.UFO)]
    public void TrooperLevelsOutsideTheTemplateListAreClamped(int level, TrooperType expected)
    {
        using var b = new DemoBattle(demo: false);
        b.Troops.AddTrooper(level);
        Assert.Equal(expected, b.Troops.Troopers[0].Type);
        Assert.Equal((int)expected, b.Troops.Troopers[0].Level);
    }

    [Fact]
    public void TroopersRunStraightAlongZIntoTheirSlotsAndTheExtraOnesToTheManager()
    {
        using var b = new DemoBattle(demo: false);
        var slots = b.Troops.trooperHolder!;
        // The loop runs once more than there are slots, so the last trooper has none and goes to
        // the manager's own position.
        for (var i = 0; i <= slots.ChildCount; i++) b.Troops.AddTrooper(0);
        var start = b.Troops.spawnPosZ!.Position;
        for (var i = 0; i < b.Troops.Troopers.Count; i++)
        {
            var t = b.Troops.Troopers[i];
            var slot = i < slots.ChildCount ? slots.GetChild(i).Position : b.Troops.Transform.Position;
            Assert.Equal(slot, t.attackPos);
            // X comes from the slot and only Y and Z from the spawn marker, so the run does not
            // drift sideways.
            Assert.Equal(new Vector3(slot.X, start.Y, start.Z), t.spawnPos);
            Assert.Equal(Trooper.State.Appear, t.state);
        }
        var last = b.Troops.Troopers[^1];
        // Running time is distance over speed. A run of 10 units at speed 5 would take 2 seconds
        // and be checked at 1.9, still running, and at 2.1, arrived.
        var seconds = Vector3.Distance(last.spawnPos, last.attackPos) / last.moveSpeed;
        b.Host.RunSeconds(seconds - 0.1f);
        Assert.Equal(Trooper.State.Appear, last.state);
        b.Host.RunSeconds(0.2f);
        Assert.Equal(Trooper.State.Idle, last.state);
        Assert.True(Vector3.Distance(last.attackPos, last.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void UpgradeOneReplacesTheEarliestWeakestTrooperInPlaceAndUpgradeAllEveryOne()
    {
        using var b = new DemoBattle(demo: false);
        b.Troops.AddTrooper(3);
        b.Troops.AddTrooper(0);
        b.Troops.AddTrooper(0);
        b.Host.RunSeconds(5f);
        var at = b.Troops.Troopers[1].Transform.Position;
        var third = b.Troops.Troopers[2];
        // The levels are 3, 0, 0. Two share the lowest, and the earlier one, at index 1, is raised
        // to 1 while the third trooper stays the same object.
        b.Troops.UpgradeOneTrooper();
        Assert.Equal(new[] { TrooperType.Axe, TrooperType.Arrow, TrooperType.Stone }, b.Troops.Troopers.Select(t => t.Type));
        Assert.Equal(at, b.Troops.Troopers[1].Transform.Position);
        Assert.Same(third, b.Troops.Troopers[2]);
        // Two rounds take the levels from 3, 1, 0 to 4, 2, 1 and then to 4, 3, 2. The UFO is
        // already at the top in the second round and stays a UFO.
        b.Troops.UpgradeAllTroopers();
        b.Troops.UpgradeAllTroopers();
        Assert.Equal(new[] { TrooperType.UFO, TrooperType.Axe, TrooperType.Spear }, b.Troops.Troopers.Select(t => t.Type));
        // With three troopers index 3 is past the end. The call must throw and leave the list as
        // it was.
        Assert.Throws<ArgumentOutOfRangeException>(() => b.Troops.UpgradeTrooper(3));
        Assert.Equal(3, b.Troops.Troopers.Count);
    }

    [Fact]
    public void UpgradingAUfoGivesANewIdleUfoAtTheSamePlaceWithoutARun()
    {
        using var b = new DemoBattle(demo: false);
        b.Troops.AddTrooper(4);
        b.Host.RunSeconds(5f);
        var old = b.Troops.Troopers[0];
        var at = old.Transform.Position;
        b.Troops.UpgradeTrooper(0);
        var next = b.Troops.Troopers[0];
        Assert.NotSame(old, next);
        Assert.Equal(TrooperType.UFO, next.Type);
        Assert.Equal(Trooper.State.Idle, next.state);
        // Half a second of frames would show any movement if the new UFO had begun with a run.
        b.Host.Step(30);
        Assert.Equal(at, next.Transform.Position);
        Assert.True(old == null);
    }

    [Fact]
    public void AnIdleTrooperThatFindsNoZombieKeepsAskingAndThrowsInTheFirstFrameOneIsThere()
    {
        using var b = new DemoBattle(demo: false);
        b.Troops.AddTrooper(1);
        var trooper = b.Troops.Troopers[0];
        b.Host.RunSeconds(10f);
        Assert.Equal(Trooper.State.Idle, trooper.state);
        // The idle time keeps growing past the shoot rate while no target is found. The trooper is
        // therefore ready at once, and one frame is enough below.
        Assert.True(trooper.idleTime > trooper.shootRate);
        var zombie = StillZombie(b, ZombieType.Zombie1);
        b.Host.Step();
        Assert.Equal(Trooper.State.Shooting, trooper.state);
        Assert.Same(zombie, trooper.target);
        Assert.Equal(1, zombie.futureDamge);
    }

    [Fact]
    public void AThrowLeadsTheWalkingTargetBy08SecondsAndTurnsToFaceItAfterwards()
    {
        using var b = new DemoBattle(demo: false);
        var zombie = b.Helper.SpawnZombie(ZombieType.Zombie1);
        zombie.Transform.Position = new Vector3(2f, 0f, 14f);
        zombie.movingSpeed = 2f;
        b.Troops.AddTrooper(0);
        var trooper = b.Troops.Troopers[0];
        Weapon? launched = null;
        Vector3 expected = default;
        // Worked out as the throw is announced, because the zombie walks on afterwards. At speed 2
        // the point lies 1.6 units ahead of its centre.
        Trooper.OnZombiesShootingTarget += z => expected = z.CenterPos + z.MoveDirection * z.movingSpeed * 0.8f;
        Assert.True(b.Host.RunUntil(() => (launched = b.World.FindFirst<Weapon>()) is not null, 3000));
        // The weapon was launched towards the led point: its horizontal velocity points there.
        var flat = expected - launched!.Transform.Position;
        flat.Y = 0f;
        var v = launched.GetComponent<Kivo.Engine.Physics.Rigidbody>()!.Velocity;
        // The dot product of two unit vectors is the cosine of the angle between them, so above
        // 0.99 means within about 8 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(v.X, 0f, v.Z)), Vector3.Normalize(flat)) > 0.99f);
        // The turn is checked once the trooper is idle again, against where the zombie stands by
        // then.
        Assert.True(b.Host.RunUntil(() => trooper.state == Trooper.State.Idle, 120));
        var toTarget = zombie.Transform.Position - trooper.Transform.Position;
        toTarget.Y = 0f;
        Assert.True(Vector3.Dot(trooper.Transform.Forward, Vector3.Normalize(toTarget)) > 0.99f);
    }

    [Fact]
    public void EnteringTheCurrentStateAgainFiresNoTriggerAndWinFiresItsOwn()
    {
        using var b = new DemoBattle(demo: false);
        b.Troops.AddTrooper(3);
        var trooper = b.Troops.Troopers[0];
        // The trigger is still set because no frame has run since the trooper was added.
        Assert.True(trooper.Ani!.IsTriggerSet("Run"));
        Assert.True(b.Host.RunUntil(() => trooper.state == Trooper.State.Idle, 1200));
        // This frame lets the animator use up the Idle trigger, so one found set later could only
        // come from the repeated ChangeState.
        b.Host.Step();
        Assert.False(trooper.Ani.IsTriggerSet("Idle"));
        trooper.ChangeState(Trooper.State.Idle);
        Assert.False(trooper.Ani.IsTriggerSet("Idle"));
        trooper.ChangeState(Trooper.State.Win);
        Assert.True(trooper.Ani.IsTriggerSet("Win"));
        b.Host.Step();
        Assert.Equal("Win", trooper.Ani.CurrentStateName);
        // Far longer than an idle trooper would wait, to show that Win is not left for Idle or
        // Shooting.
        b.Host.RunSeconds(10f);
        Assert.Equal(Trooper.State.Win, trooper.state);
    }
}
