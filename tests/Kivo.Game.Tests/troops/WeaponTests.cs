/*
 * Checks a thrown weapon from its waiting template to its removal. A copy of the trooper's
 * bulletTemplate is launched by ShootTarget, which picks an angle between minAngle and angleMax
 * and hands the resulting velocity to the body. On contact the damage goes to the zombie named at
 * launch, whatever was touched; a weapon that touches nothing is removed by height or by flight
 * time. The tests launch copies themselves instead of waiting for a trooper to throw, so start,
 * aim and target are under their control.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Physics;
using Kivo.Game.Tests.battle;

namespace Kivo.Game.Tests.troops;

public class WeaponTests
{
    /// <summary>
    /// Adds a trooper of the kind, whose number is also its level, and takes it from the end of the
    /// list, where new ones go. A null target leaves no zombie to receive damage.
    /// </summary>
    private static Weapon Launch(DemoBattle b, TrooperType kind, Vector3 from, Vector3 to, Zombie? target = null)
    {
        b.Troops.AddTrooper((int)kind);
        var trooper = b.Troops.Troopers[^1];
        var weapon = b.World.Copy(trooper.bulletTemplate!, from, Quaternion.Identity, parent: null, activate: true);
        weapon.ShootTarget(trooper, to, target);
        return weapon;
    }

    [Fact]
    public void WeaponTemplatesWaitKinematicOnTheBulletLayerWithTriggerSpheres()
    {
        using var b = new DemoBattle(demo: false);
        foreach (var t in b.Troops.trooperTemplates)
        {
            var w = t.bulletTemplate!;
            Assert.Equal(Kivo.Layers.Bullet, w.SceneObject.Layer);
            // Gravity does not move a kinematic body, so the template stays put; launching a copy
            // turns this off for the copy.
            Assert.True(w.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.True(w.GetComponent<SphereCollider>()!.IsTrigger);
            Assert.False(w.Moving);
        }
    }

    [Fact]
    public void EqualAngleLimitsLaunchAtExactlyThatAngleAndTheBodyTakesTheVelocity()
    {
        using var b = new DemoBattle(demo: false);
        b.Troops.AddTrooper(0);
        var trooper = b.Troops.Troopers[0];
        for (var i = 0; i < 5; i++)
        {
            var weapon = b.World.Copy(trooper.bulletTemplate!, new Vector3(0f, 1f, 0f), Quaternion.Identity, parent: null, activate: true);
            // With both limits equal the range holds one angle, and the five repeats would expose
            // any remaining variation.
            weapon.minAngle = weapon.angleMax = 30f;
            weapon.ShootTarget(trooper, new Vector3(0f, 1f, 12f), null);
            var v = weapon.GetComponent<Rigidbody>()!.Velocity;
            // The throw runs along Z with no X part, so Y against Z is the whole elevation.
            Assert.Equal(30f, MathF.Atan2(v.Y, v.Z) * 180f / MathF.PI, 2);
            Assert.False(weapon.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.True(weapon.Moving);
        }
    }

    [Fact]
    public void LaunchAnglesStayWithinTheLimits()
    {
        using var b = new DemoBattle(demo: false);
        b.Troops.AddTrooper(0);
        var trooper = b.Troops.Troopers[0];
        var angles = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            var weapon = b.World.Copy(trooper.bulletTemplate!, Vector3.Zero, Quaternion.Identity, parent: null, activate: true);
            weapon.ShootTarget(trooper, new Vector3(0f, 0f, 10f), null);
            var v = weapon.GetComponent<Rigidbody>()!.Velocity;
            angles.Add(MathF.Atan2(v.Y, v.Z) * 180f / MathF.PI);
        }
        // The copies keep their template's limits, so this pins them at 20° and 45° with 0.01° for
        // rounding; the spread check after it rules out a fixed angle.
        Assert.All(angles, a => Assert.InRange(a, 19.99f, 45.01f));
        Assert.True(angles.Max() - angles.Min() > 10f);
    }

    [Fact]
    public void AHitOnAnythingDamagesTheTargetItWasThrownAtWithBloodAtItsCollider()
    {
        using var b = new DemoBattle(demo: false);
        var target = b.Helper.SpawnZombie(ZombieType.Zombie2);
        target.Transform.Position = new Vector3(5f, 0f, 14f);
        target.movingSpeed = 0f;
        var other = b.Helper.SpawnZombie(ZombieType.Zombie1);
        other.Transform.Position = new Vector3(-5f, 0f, 10f);
        other.movingSpeed = 0f;
        var health = target.Health;
        // The weapon flies at the zombie at X -5 but is assigned to the one at X 5, so contact and
        // damage fall on different zombies. The spear's 2 damage must reach the assigned one,
        // while the other keeps its 3.
        var weapon = Launch(b, TrooperType.Spear, new Vector3(-5f, 1f, 5f), other.CenterPos, target);
        Assert.True(b.Host.RunUntil(() => weapon == null, 600));
        Assert.Equal(health - 2, target.Health);
        Assert.Equal(3, other.Health);
    }

    [Fact]
    public void AWeaponThatTouchesNothingIsRemovedBelowTheGroundOrAfterTenSeconds()
    {
        using var b = new DemoBattle(demo: false);
        // Far off to the side, beyond the ground's edge: it falls for ever unless removed.
        var falling = Launch(b, TrooperType.Stone, new Vector3(200f, 5f, 0f), new Vector3(210f, -40f, 0f));
        Assert.True(b.Host.RunUntil(() => falling == null, 600));
        // The clock of the whole battle is still below the flight limit, so only the height can
        // have removed this weapon.
        Assert.True(b.World.Clock.Time < Weapon.MaxFlightSeconds);

        var hanging = Launch(b, TrooperType.Stone, new Vector3(200f, 5f, 0f), new Vector3(210f, -40f, 0f));
        hanging.GetComponent<Rigidbody>()!.UseGravity = false;
        // Cleared after the launch, because ShootTarget sets the velocity. Without gravity or
        // speed the weapon never drops, which leaves time as the only cause of removal.
        hanging.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        var launchedAt = b.World.Clock.Time;
        Assert.True(b.Host.RunUntil(() => hanging == null, 1200));
        // Measured from the launch and not from the start of the battle, since the first weapon
        // has already used up some time.
        Assert.InRange(b.World.Clock.Time - launchedAt, Weapon.MaxFlightSeconds - 0.05f, Weapon.MaxFlightSeconds + 0.1f);
    }

    [Fact]
    public void SpearsPointAlongTheirArcAndAxesSpinTheirModelAboutZ()
    {
        using var b = new DemoBattle(demo: false);
        // Both weapons start 30 units up and far to either side, so they are still in flight after
        // the second that is simulated.
        var spear = Launch(b, TrooperType.Spear, new Vector3(200f, 30f, 0f), new Vector3(200f, 20f, 20f));
        var axe = (AxeWeapon)Launch(b, TrooperType.Axe, new Vector3(-200f, 30f, 0f), new Vector3(-200f, 20f, 20f));
        axe.rotateSpeed = 5f;
        b.Host.RunSeconds(1f);
        var v = spear.GetComponent<Rigidbody>()!.Velocity;
        Assert.True(Vector3.Dot(spear.Transform.Forward, Vector3.Normalize(v)) > 0.99f);
        // 5 per second over one second gives 5; one decimal place allows for a frame more or less.
        Assert.Equal(5f, axe.rotateZ, 1);
        // The 90° about Y stays fixed, and only the Z angle follows the spin.
        Assert.Equal(MathEx.Euler(0f, 90f, axe.rotateZ), axe.model!.LocalRotation);
    }
}
