using System.Numerics;
using Kivo.Engine.Animation;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Tweens;

/// <summary>
/// A defending unit: runs from its start point into its slot, idles, picks the foremost zombie in
/// the attack area, reserves its throw's damage on it, plays the throw and, at the animation's
/// release event (<see cref="ThrowEvent"/>), launches a weapon at where the zombie will be.
/// </summary>
public class Trooper : Behaviour
{
    /// <summary>The trooper's states; each frame acts by state.</summary>
    public enum State
    {
        Appear = 0,
        Idle = 1,
        Shooting = 2,
        Win = 3,
    }

    /// <summary>Seconds after the release before the trooper is idle again.</summary>
    public const float RecoverSeconds = 0.5f;

    /// <summary>How far ahead (seconds of walking) a throw leads its target.</summary>
    public const float LeadSeconds = 0.8f;

    static Trooper() => StaticState.Register(static () => OnZombiesShootingTarget = null);

    public TrooperType type;
    public int damage = 1;

    /// <summary>Raised once per release, with the target, just before the weapon is made.</summary>
    public static event Action<Zombie>? OnZombiesShootingTarget;

    [RuntimeState] public State state = State.Idle;
    public float shootRate = 5f;
    [RuntimeState] public float idleTime;
    public Weapon? bulletTemplate;
    public Transform? modelWeapon;
    [RuntimeState] public Animator? Ani;
    [RuntimeState] public float shootWaitTime;
    [RuntimeState] public bool shooted;
    [RuntimeState] public Zombie? target;
    [RuntimeState] public bool startDamaged;
    [RuntimeState] public Vector3 spawnPos;
    [RuntimeState] public Vector3 attackPos;
    public float moveSpeed = 4f;
    public Ease moveEase = Ease.Linear;

    public int Damage => damage;

    public TrooperType Type => type;

    public int Level => (int)type;

    protected override void OnCreated() => Ani = GetComponentInChildren<Animator>(includeInactive: true);

    /// <summary>Sets the entry run (start x taken from the slot, so the run is straight along z) and starts it.</summary>
    public void Init(Vector3 _spawnPos, Vector3 _attackPos)
    {
        spawnPos = new Vector3(_attackPos.X, _spawnPos.Y, _spawnPos.Z);
        attackPos = _attackPos;
        Transform.Position = spawnPos;
        ChangeState(State.Appear);
    }

    public void ChangeState(State _state)
    {
        if (_state == state) return;
        state = _state;
        switch (_state)
        {
            case State.Appear:
                var seconds = moveSpeed > 0f ? Vector3.Distance(spawnPos, attackPos) / moveSpeed : 0f;
                Transform.MoveTo(attackPos, seconds).WithEase(moveEase).LinkTo(this).OnComplete(EnterIdle);
                Ani?.SetTrigger("Run");
                break;
            case State.Idle:
                idleTime = 0f;
                modelWeapon?.SceneObject.SetActive(true);
                Ani?.SetTrigger("Idle");
                shooted = false;
                FaceTarget();
                break;
            case State.Shooting:
                Ani?.SetTrigger("Throw");
                break;
            case State.Win:
                Ani?.SetTrigger("Win");
                break;
        }
    }

    private void EnterIdle() => ChangeState(State.Idle);

    protected override void OnFrame()
    {
        var dt = World.Clock.FrameTime;
        switch (state)
        {
            case State.Idle:
                idleTime += dt;
                if (idleTime < shootRate) return;
                target = ZombieManager.Instance?.GetZombieForShoot();
                if (target is null) return;
                target.BeTarget(this);
                ChangeState(State.Shooting);
                startDamaged = true;
                break;
            case State.Shooting:
                if (!shooted) return;
                shootWaitTime += dt;
                if (shootWaitTime > RecoverSeconds) ChangeState(State.Idle);
                break;
        }
    }

    /// <summary>The throw animation's release moment.</summary>
    public void ThrowEvent()
    {
        if (target == null)
        {
            // The target is gone: its reservation went with it, so nothing to give back.
            startDamaged = false;
            ChangeState(State.Idle);
            return;
        }
        OnZombiesShootingTarget?.Invoke(target);
        Launch();
        shootWaitTime = 0f;
        shooted = true;
    }

    private void Launch()
    {
        var aim = target != null
            ? target.CenterPos + target.MoveDirection * target.movingSpeed * LeadSeconds
            : GameHelper.BuildingPos;
        if (bulletTemplate != null)
        {
            var from = modelWeapon?.Position ?? Transform.Position;
            var weapon = World.Copy(bulletTemplate, from, bulletTemplate.Transform.Rotation, parent: null, activate: true);
            modelWeapon?.SceneObject.SetActive(false);
            weapon.ShootTarget(this, aim, target);
            GameSounds.PlayPitched(GameSounds.Throw(type));
        }
        startDamaged = false;
    }

    protected override void OnDisabled()
    {
        // A throw chosen but never released gives its reservation back.
        if (startDamaged && target != null) target.UnBeTarget(this);
        startDamaged = false;
    }

    private void FaceTarget()
    {
        if (target == null) return;
        var d = target.Transform.Position - Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() > 1e-8f) Transform.Forward = d;
    }
}
