/*
 * Drives a zombie from its first frame to its removal with a small state machine. ChangeState does
 * what happens once on entering a state; OnFrame then moves the body or counts that state's timer
 * until the next change. TakeDamage cuts into this with a flinch or with death. Dead has two
 * phases, lying and sinking, split by falled, and ends in Destroy, whereupon OnDestroyed tells the
 * manager. Beside this runs a separate count: troopers reserve damage in futureDamge when they
 * choose a target, before Health changes, and WillDead follows from that sum.
 */
using System.Numerics;
using Kivo.Engine.Animation;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Physics;

/// <summary>
/// An attacking unit: walks straight to the troop position, attacks within one unit (every strike
/// shakes the camera), flinches when hit, and on death drops four coins, falls as a ragdoll and
/// sinks through the ground <see cref="deadDuration"/> seconds later. A sunk zombie is removed.
/// </summary>
public partial class Zombie : Behaviour
{
    /// <summary>The states of a zombie; the per-frame step acts by state.</summary>
    public enum State
    {
        Idle = 0,
        Moving = 1,
        Hited = 2,
        Attack = 3,
        Dead = 4,
    }

    /// <summary>Coins dropped at every death.</summary>
    public const int CoinsPerDeath = 4;

    /// <summary>Seconds a dropped coin stays.</summary>
    public const float CoinLifetime = 3f;

    /// <summary>Depth below the ground at which a sinking zombie is gone for good.</summary>
    public const float SunkDepth = -3f;

    /// <summary>Seconds a sinking zombie may take before it is removed anyway.</summary>
    public const float MaxSinkSeconds = 6f;

    static Zombie() => StaticState.Register(static () =>
    {
        OnZombieAppear = null;
        OnZombieDead = null;
    });

    // Members below keep the order in which the zombie's data is listed: kind, events, the attack
    // range, the tuning values, then the state cached at creation.
    public ZombieType Type;

    public static event Action<Zombie>? OnZombieAppear;

    public static event Action<Zombie>? OnZombieDead;

    public const float ATTACK_DISTANCE = 1.0f;

    public float HIT_DURATION = 0.2f;

    /// <summary>
    /// Starts as Idle so that the first ChangeState(Moving) differs from it and is not skipped as a
    /// repeat.
    /// </summary>
    [RuntimeState] protected State state = State.Idle;

    public int Health;

    public float movingSpeed = 1f;
    public float attackRate = 0.2f;
    public float deadDuration = 3f;

    public SceneObject? coinTemplate;

    protected CapsuleCollider? Collider { get; private set; }

    [RuntimeState] protected Transform? mTransform;

    public Animator? Ani { get; private set; }

    [RuntimeState] protected float hitTime;
    [RuntimeState] protected float attackTime;
    [RuntimeState] protected float deadTime;
    [RuntimeState] protected bool falled;
    [RuntimeState] protected Ragdoll? ragdoll;

    public float Height { get; private set; }

    [RuntimeState] protected bool isKing;
    /// <summary>
    /// Sum of the damage reserved by throws. TakeDamage does not lower it when a throw lands, which
    /// is why it is compared with startHealth and not with the shrinking Health.
    /// </summary>
    [RuntimeState] public int futureDamge;
    [RuntimeState] protected int startHealth;
    public bool WillDead { get; private set; }

    [RuntimeState] private float sinkTime;

    public float MovingSpeed => movingSpeed;

    public State CurrentState => state;

    public bool IsDead => state == State.Dead;

    public int StartHealth => startHealth;

    public bool Falled => falled;

    /// <summary>
    /// Flat unit vector towards the troops. It is zero when the zombie stands on their position,
    /// because normalizing a zero vector would give NaN and spoil the aim a trooper computes from
    /// it.
    /// </summary>
    public Vector3 MoveDirection
    {
        get
        {
            var d = GameHelper.TroopPos - Transform.Position;
            d.Y = 0f;
            return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
        }
    }

    public Vector3 CenterPos => Transform.Position + MathEx.Up * Height * 0.5f;

    protected override void OnCreated()
    {
        mTransform = Transform;
        Ani = GetComponentInChildren<Animator>(includeInactive: true);
        ragdoll = GetComponentInChildren<Ragdoll>(includeInactive: true);
        Collider = GetComponent<CapsuleCollider>();
        // Scaled so that CenterPos fits the visible size: a capsule of 2 at scale 1.5 gives 3, so
        // the centre is 1.5 above the position. Without a capsule the height is 0 and the centre
        // is the position itself.
        Height = (Collider?.Height ?? 0f) * Transform.LocalScale.Y;
        isKing = GetComponent<KingZombie>() is not null;
        // Health has to hold its full value by now, since later changes to it do not move the
        // limit for WillDead.
        startHealth = Health;
    }

    protected override void OnEnabled() => OnZombieAppear?.Invoke(this);

    protected override void OnFirstFrame() => ChangeState(State.Moving);

    public void ChangeState(State next)
    {
        // Entering the same state again does nothing, so a hit on a dead zombie drops no second
        // set of coins and a hit during a flinch does not restart hitTime.
        if (next == state) return;
        state = next;
        switch (next)
        {
            case State.Idle:
                Ani?.SetTrigger("Idle");
                break;
            case State.Moving:
                FaceTroops();
                Ani?.SetTrigger("Move");
                break;
            case State.Hited:
                hitTime = 0f;
                Ani?.SetTrigger("Hited");
                break;
            case State.Attack:
                Ani?.SetTrigger("Attack");
                attackTime = 0f;
                break;
            case State.Dead:
                Die();
                break;
        }
    }

    protected override void OnFrame()
    {
        var dt = World.Clock.FrameTime;
        switch (state)
        {
            case State.Moving:
                var target = GameHelper.TroopPos;
                Transform.Position = MathEx.MoveTowards(Transform.Position, target, movingSpeed * dt);
                // The distance includes height, unlike MoveDirection, which is flat.
                if (Vector3.Distance(Transform.Position, target) < ATTACK_DISTANCE) ChangeState(State.Attack);
                break;
            case State.Hited:
                hitTime += dt;
                if (hitTime >= HIT_DURATION) ChangeState(State.Moving);
                break;
            case State.Attack:
                attackTime += dt;
                if (attackTime >= attackRate)
                {
                    // Starts again from zero and drops the excess: at a rate of 0.2 with frames of
                    // 0.15 seconds, a strike comes every 0.3 seconds.
                    attackTime = 0f;
                    GameHelper.CameraShake();
                }
                break;
            case State.Dead:
                if (!falled)
                {
                    deadTime += dt;
                    if (deadTime > deadDuration) Sink();
                }
                else
                {
                    sinkTime += dt;
                    if (Transform.Position.Y < SunkDepth || sinkTime > MaxSinkSeconds) SceneObject.Destroy();
                }
                break;
        }
    }

    public virtual void TakeDamage(int damage)
    {
        Health -= damage;
        if (Health <= 0)
        {
            ChangeState(State.Dead);
            return;
        }
        // A king takes the damage without a flinch, so hits interrupt neither its walk nor its
        // attack. Others pass through Hited back to Moving, so a hit during Attack also resets the
        // strike timer.
        if (!isKing) ChangeState(State.Hited);
    }

    /// <summary>Adds reserved damage (a chosen throw); the troopers' BeTarget goes through here.</summary>
    internal void AddFutureDamage(int damage)
    {
        futureDamge += damage;
        // With startHealth 3 and throws of 1, the third reservation sets WillDead; giving one back
        // leaves 2 and clears it again.
        if (futureDamge >= startHealth) WillDead = true;
    }

    /// <summary>Takes reserved damage back (a throw given up); the troopers' UnBeTarget goes through here.</summary>
    internal void RemoveFutureDamage(int damage)
    {
        futureDamge -= damage;
        if (futureDamge < startHealth) WillDead = false;
    }

    protected override void OnDestroyed() => ZombieManager.Instance?.Forget(this);

    private void FaceTroops()
    {
        var target = GameHelper.TroopPos;
        var p = Transform.Position;
        // Aims at the troops' position at the zombie's own height, so it turns without tilting.
        // Closer than 0.0001 units there is no direction to look in, and the facing stays.
        if ((new Vector3(target.X, p.Y, target.Z) - p).LengthSquared() > 1e-8f) Transform.LookAt(new Vector3(target.X, p.Y, target.Z));
    }

    private void Die()
    {
        // Listeners run first, with state already Dead but the collider still on and no coins
        // dropped yet.
        OnZombieDead?.Invoke(this);
        if (Collider is not null)
        {
            // Takes the corpse out of collisions, so later weapons do not end their flight on it.
            Collider.Enabled = false;
            var body = Collider.GetComponent<Rigidbody>();
            if (body is not null) body.Velocity = Vector3.Zero;
        }
        if (coinTemplate is not null)
        {
            var at = Transform.Position + MathEx.Up;
            for (var i = 0; i < CoinsPerDeath; i++)
            {
                var coin = World.Copy(coinTemplate, at, coinTemplate.Transform.Rotation, parent: null, activate: true);
                coin.Destroy(CoinLifetime);
            }
        }
        if (ragdoll is not null)
        {
            // The animator has to stop, or it would keep posing the bones that the ragdoll now
            // moves.
            if (Ani is not null) Ani.Enabled = false;
            ragdoll.Active();
        }
        else if (Ani is not null)
        {
            Ani.Enabled = true;
            Ani.SetTrigger("Dead");
        }
    }

    /// <summary>
    /// Starts the second phase of Dead. With colliders and ragdoll physics off and the body no
    /// longer kinematic, gravity can pull it through the ground. Without a Rigidbody nothing here
    /// makes it fall, and the time limit in OnFrame removes it. Setting falled keeps this from
    /// running again.
    /// </summary>
    private void Sink()
    {
        if (Ani is not null) Ani.Enabled = false;
        if (Collider is not null) Collider.Enabled = false;
        ragdoll?.DisablePhysic();
        var body = GetComponent<Rigidbody>();
        if (body is not null) body.IsKinematic = false;
        falled = true;
    }
}
