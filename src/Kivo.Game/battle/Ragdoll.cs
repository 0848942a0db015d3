using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Physics;

/// <summary>
/// Switches a zombie's limb bodies between animated (kinematic, no colliders) and physical. While
/// animated the limb bodies are left out of the simulation altogether: they touch nothing, and
/// two hundred zombies' worth of driven kinematic limbs would cost most of a physics step. Once
/// fallen and lying still for <see cref="SettleSeconds"/>, the limbs are frozen where they lie
/// (kinematic again): a pile of corpses that new ones keep landing on would otherwise never sleep.
/// </summary>
public class Ragdoll : Behaviour
{
    /// <summary>The limb objects; element 0 is the hip.</summary>
    public SceneObject[] elements = [];

    /// <summary>Seconds a fallen body lying still takes to fall asleep (a body's default is 1 s).</summary>
    public const float SleepDelay = 0.4f;

    /// <summary>Seconds every limb must stay slower than <see cref="SettleSpeed"/> before the body is frozen.</summary>
    public const float SettleSeconds = 0.5f;

    /// <summary>Limb speed (units/s) below which a fallen body counts as lying still.</summary>
    public const float SettleSpeed = 0.25f;

    /// <summary>Seconds after falling at which the body is frozen anyway (corpses in a pile keep nudging each other).</summary>
    public const float MaxFallSeconds = 1.5f;

    private Rigidbody? hipRib;
    [RuntimeState] private Limb[] limbs = [];
    [RuntimeState] private float fallTime;
    [RuntimeState] private bool falling;
    [RuntimeState] private float stillTime;

    /// <summary>One limb's physics parts, looked up once at creation.</summary>
    private readonly record struct Limb(Collider? Collider, Rigidbody? Body, CharacterJoint? Joint);

    /// <summary>Fallen and lying still: the limbs no longer move under physics until the body sinks.</summary>
    public bool IsFrozen { get; private set; }

    protected override void OnCreated()
    {
        if (elements.Length > 0) hipRib = elements[0]?.GetComponent<Rigidbody>();
        var found = new List<Limb>(elements.Length);
        foreach (var e in elements)
            if (e is not null) found.Add(new Limb(e.GetComponent<Collider>(), e.GetComponent<Rigidbody>(), e.GetComponent<CharacterJoint>()));
        limbs = found.ToArray();
        foreach (var limb in limbs)
        {
            if (limb.Collider != null) limb.Collider.Enabled = false;
            if (limb.Body != null)
            {
                limb.Body.IsKinematic = true;
                limb.Body.Enabled = false;
            }
            if (limb.Joint != null) limb.Joint.Enabled = false;
        }
    }

    /// <summary>"Active": the limbs fall under physics, the hip pushed forward.</summary>
    public void Active()
    {
        // Bodies first, so each limb's collider joins its own body rather than the zombie's capsule;
        // the joints are made from the pose the zombie died in.
        foreach (var limb in limbs)
            if (limb.Body != null) limb.Body.Enabled = true;
        foreach (var limb in limbs)
            if (limb.Joint != null) limb.Joint.Enabled = true;
        foreach (var limb in limbs)
        {
            if (limb.Collider != null) limb.Collider.Enabled = true;
            if (limb.Body != null)
            {
                limb.Body.SleepDelay = SleepDelay;
                limb.Body.Velocity = Vector3.Zero;
                limb.Body.IsKinematic = false;
            }
        }
        falling = true;
        stillTime = 0f;
        fallTime = 0f;
        IsFrozen = false;
        if (hipRib is not null) hipRib.AddForce(MathEx.Forward * World.Random.Range(0.5f, 1f) * 50f, ForceMode.Impulse);
    }

    protected override void OnFixedStep()
    {
        if (!falling) return;
        fallTime += World.Clock.FrameTime;
        if (fallTime >= MaxFallSeconds)
        {
            Freeze();
            return;
        }
        foreach (var limb in limbs)
        {
            var body = limb.Body;
            if (body == null || body.IsSleeping) continue;
            if (body.Velocity.LengthSquared() > SettleSpeed * SettleSpeed || body.AngularVelocity.LengthSquared() > 1f)
            {
                stillTime = 0f;
                return;
            }
        }
        stillTime += World.Clock.FrameTime;
        if (stillTime >= SettleSeconds) Freeze();
    }

    private void Freeze()
    {
        falling = false;
        IsFrozen = true;
        foreach (var limb in limbs)
            if (limb.Body != null) limb.Body.IsKinematic = true;
    }

    /// <summary>Lets the limbs pass through everything, so the body sinks.</summary>
    public void DisablePhysic()
    {
        falling = false;
        foreach (var limb in limbs)
        {
            if (limb.Collider != null) limb.Collider.Enabled = false;
            if (limb.Body != null)
            {
                limb.Body.DetectCollisions = false;
                limb.Body.IsKinematic = false; // a frozen body falls again
            }
            if (limb.Joint != null) limb.Joint.EnableCollision = false;
        }
    }
}
