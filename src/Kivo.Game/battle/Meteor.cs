using System.Numerics;
using Kivo.Engine.Animation.Particles;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Physics;
using Kivo.Engine.Tweens;

namespace Kivo;

/// <summary>
/// A meteor flying to a point on the building in 2 s with a spinning rock and a trail. Its first
/// trigger contact hides it and reports the hit once; a flight that ends without contact only
/// hides it. The object removes itself once its explosion has played out.
/// </summary>
public class Meteor : Behaviour
{
    public const float FlightSeconds = 2f;

    /// <summary>Seconds from the hide step until the object is removed (explosion and trail particles have died out).</summary>
    public const float LingerSeconds = 2.5f;

    public SceneObject? rock;
    public SceneObject? explosion;
    public Collider? collider;
    public SceneObject? windFx;
    public SceneObject? fireFx;

    [RuntimeState] public ParticleSystem[] fx = [];

    [RuntimeState] private Action? onHit;
    [RuntimeState] private bool hidden;

    public bool IsFlying => onHit is not null;

    public void Fire(Vector3 target, Action onHit, int level)
    {
        this.onHit = onHit;
        Transform.MoveTo(target, FlightSeconds).OnComplete(Hide);
        var systems = new List<ParticleSystem>();
        SceneObject.GetComponentsInChildren(systems);
        fx = systems.ToArray();
        var away = target - Transform.Position;
        var direction = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : MathEx.Forward;
        windFx?.SetActive(level == 1);
        fireFx?.SetActive(level != 1);
        if (level == 1 && windFx is not null) windFx.Transform.Rotation = MathEx.LookRotation(direction);
    }

    protected override void OnTriggerEntered(Collider other)
    {
        var hit = onHit;
        if (hit is null) return;
        // Cleared first: the hit itself can bring more contacts in (the damaged building's parts
        // join the physics), and those must not hit again.
        onHit = null;
        Hide();
        hit();
    }

    private void Hide()
    {
        rock?.SetActive(false);
        explosion?.SetActive(true);
        if (collider is not null) collider.Enabled = false;
        foreach (var system in fx)
            if (system is not null) system.RateOverTime = 0f;
        if (hidden) return;
        hidden = true;
        SceneObject.Destroy(LingerSeconds);
    }
}
