using Kivo;
using Kivo.Engine.Animation;
using Kivo.Engine.Core;
using Kivo.Engine.Physics;

/// <summary>
/// Throws stones at the building: <see cref="DoShoot"/> starts the "Shoot" animation, whose release
/// event calls <see cref="Shoot"/> (a copy of the resting stone flies on a ballistic arc to the
/// building's next aim point) and whose end calls <see cref="Reset"/> (the resting stone shows again).
/// </summary>
public class Catapult : Behaviour
{
    public Building? building;
    public Rigidbody? stone;
    public float angle = 45f;
    public Animator? Ani;
    public Transform? stoneParent;

    protected override void OnFirstFrame()
    {
        building = Gameplay.Instance?.Building;
        stoneParent = stone?.Transform.Parent;
    }

    protected override void OnEnabled() => ShowStone(true);

    /// <summary>Starts a shot: the animation releases the stone.</summary>
    public void DoShoot() => Ani?.SetTrigger("Shoot");

    /// <summary>The release: launches a copy of the resting stone at the building's next aim point.</summary>
    public void Shoot()
    {
        if (stone is null) return;
        // The shown building changes as buildings fall; aim at the one standing now.
        var current = Gameplay.Instance?.Building;
        if (current is not null) building = current;
        // Every aim point of this building is already taken: nothing to aim at, so no shot.
        if (building is null || !building.Targetable) return;

        ShowStone(false);
        var from = stone.Transform.Position;
        var copy = World.Copy(stone.SceneObject, stoneParent, activate: false);
        copy.Transform.LocalScale = stone.Transform.LocalScale;
        copy.Transform.SetParent(null, keepWorldPose: true);
        copy.Transform.Position = from;
        copy.SetActive(true);

        var aim = building.GetNextTarget();
        var body = copy.GetComponent<Rigidbody>();
        var calculator = VisualProjectile.Instance;
        if (body is null || calculator is null) return;
        body.IsKinematic = false;
        body.Velocity = calculator.CalculateVelocity(from, aim, angle);
    }

    /// <summary>Shows the resting stone again.</summary>
    public void Reset() => ShowStone(true);

    private void ShowStone(bool shown)
    {
        if (stone is not null) stone.SceneObject.SetActive(shown);
    }
}
