using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Physics;
using Kivo.Engine.Rendering;

/// <summary>
/// A thrown weapon: launched on a ballistic arc by <see cref="ShootTarget"/>, it ends on its first
/// trigger contact and damages the zombie it was thrown at. One that never touches a trigger is
/// removed once it falls below the ground or after <see cref="MaxFlightSeconds"/>.
/// </summary>
public abstract class Weapon : Behaviour
{
    public const float Gravity = -9.81f;

    /// <summary>Height below which a weapon has missed everything and is removed.</summary>
    public const float LostBelowHeight = -2f;

    /// <summary>Longest flight before a weapon that hit nothing is removed.</summary>
    public const float MaxFlightSeconds = 10f;

    public bool Moving { get; private set; }

    public float minAngle = 20f;
    public float angleMax = 45f;
    [RuntimeState] protected Vector3 CurrentVelocity;
    [RuntimeState] protected Rigidbody? rib;
    [RuntimeState] protected float time;
    [RuntimeState] protected Vector3 dirVelocity;
    [RuntimeState] protected int damage;
    [RuntimeState] protected Zombie? target;
    [RuntimeState] private bool hit;

    /// <summary>The zombie this weapon was thrown at (null once it is gone).</summary>
    public Zombie? Target => target;

    public int DamageAmount => damage;

    protected override void OnCreated() => rib = GetComponent<Rigidbody>();

    /// <summary>Launches from the current position through <paramref name="_endPos"/> at a random angle in [minAngle, angleMax].</summary>
    public void ShootTarget(Trooper trooper, Vector3 _endPos, Zombie? _target)
    {
        damage = trooper.Damage;
        var angle = World.Random.Range(minAngle, angleMax);
        var calculator = VisualProjectile.Instance;
        dirVelocity = calculator is not null
            ? calculator.CalculateVelocity(Transform.Position, _endPos, angle)
            : Vector3.Zero;
        if (rib is not null)
        {
            rib.IsKinematic = false;
            rib.Velocity = dirVelocity;
        }
        Moving = true;
        target = _target;
    }

    protected virtual void OnUpdate()
    {
    }

    protected override void OnFrame()
    {
        if (!Moving || hit) return;
        time += World.Clock.FrameTime;
        CurrentVelocity = dirVelocity + new Vector3(0f, Gravity, 0f) * time;
        OnUpdate();
        if (Transform.Position.Y < LostBelowHeight || time > MaxFlightSeconds) SceneObject.Destroy();
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (hit) return;
        hit = true;
        SceneObject.Destroy();
        if (target == null) return;
        target.TakeDamage(damage);
        GameSounds.PlayPitched(GameSounds.WeaponHit);
        if (target.Health > 0) GameSounds.PlayAtMostEvery(GameSounds.ZombieHurt, 0.2f, pitched: true);
        var collider = target.GetComponent<Collider>();
        var point = collider is not null ? collider.ClosestPointOnBounds(Transform.Position) : target.CenterPos;
        EffectController.Instance?.ShowBloodEffect(point, Vector3.UnitY, new Color(1f, 0f, 0f, 1f));
    }
}
