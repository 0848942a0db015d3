using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Physics;

/// <summary>
/// Switches a zombie's limb bodies between animated (kinematic, no colliders) and physical. While
/// animated the limb bodies are left out of the simulation altogether: they touch nothing, and
/// two hundred zombies' worth of driven kinematic limbs would cost most of a physics step.
/// </summary>
public class Ragdoll : Behaviour
{
    /// <summary>The limb objects; element 0 is the hip.</summary>
    public SceneObject[] elements = [];

    /// <summary>Seconds a fallen body lying still takes to fall asleep (a body's default is 1 s).</summary>
    public const float SleepDelay = 0.4f;

    private Rigidbody? hipRib;

    protected override void OnCreated()
    {
        if (elements.Length > 0) hipRib = elements[0]?.GetComponent<Rigidbody>();
        foreach (var e in elements)
        {
            if (e is null) continue;
            var c = e.GetComponent<Collider>();
            if (c is not null) c.Enabled = false;
            var body = e.GetComponent<Rigidbody>();
            if (body is not null)
            {
                body.IsKinematic = true;
                body.Enabled = false;
            }
            var joint = e.GetComponent<CharacterJoint>();
            if (joint is not null) joint.Enabled = false;
        }
    }

    /// <summary>"Active": the limbs fall under physics, the hip pushed forward.</summary>
    public void Active()
    {
        // Bodies first, so each limb's collider joins its own body rather than the zombie's capsule;
        // the joints are made from the pose the zombie died in.
        foreach (var e in elements)
        {
            var body = e?.GetComponent<Rigidbody>();
            if (body is not null) body.Enabled = true;
        }
        foreach (var e in elements)
        {
            var joint = e?.GetComponent<CharacterJoint>();
            if (joint is not null) joint.Enabled = true;
        }
        foreach (var e in elements)
        {
            if (e is null) continue;
            var c = e.GetComponent<Collider>();
            if (c is not null) c.Enabled = true;
            var body = e.GetComponent<Rigidbody>();
            if (body is not null)
            {
                body.SleepDelay = SleepDelay;
                body.Velocity = Vector3.Zero;
                body.IsKinematic = false;
            }
        }
        if (hipRib is not null) hipRib.AddForce(MathEx.Forward * World.Random.Range(0.5f, 1f) * 50f, ForceMode.Impulse);
    }

    /// <summary>Lets the limbs pass through everything, so the body sinks.</summary>
    public void DisablePhysic()
    {
        foreach (var e in elements)
        {
            if (e is null) continue;
            var c = e.GetComponent<Collider>();
            if (c is not null) c.Enabled = false;
            var body = e.GetComponent<Rigidbody>();
            if (body is not null) body.DetectCollisions = false;
            var joint = e.GetComponent<CharacterJoint>();
            if (joint is not null) joint.EnableCollision = false;
        }
    }
}
