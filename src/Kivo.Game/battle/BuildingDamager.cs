using Kivo.Engine.Core;
using Kivo.Engine.Physics;

namespace Kivo;

/// <summary>On a projectile: its first physics collision ripples the screen, damages the shown building (if it can still be aimed at) and swaps the projectile for its explosion.</summary>
public class BuildingDamager : Behaviour
{
    public SceneObject? explosion;

    /// <summary>Seconds the explosion, once it has left the projectile, stays before it is removed (its flash and sparks are over by then).</summary>
    public float explosionSeconds = 3f;

    // Several contacts can arrive in one physics step; the projectile hits once.
    [Kivo.Engine.Core.Copying.RuntimeState] private bool hit;

    protected override void OnCollided(Collision collision)
    {
        if (hit) return;
        hit = true;
        var gameplay = Gameplay.Instance;
        if (gameplay is not null)
        {
            gameplay.ShockWave?.DoEffect(Transform.Position);
            var building = gameplay.Building;
            if (building is not null && building.Targetable) building.Damage();
        }
        if (explosion is not null)
        {
            // The explosion is shown where the projectile hit, also when it is a child of it.
            explosion.Transform.SetParent(Transform.Parent, keepWorldPose: true);
            explosion.SetActive(true);
            // Out of the projectile it no longer goes with it: each shot's explosion is its own and is removed once played out.
            explosion.Destroy(explosionSeconds);
        }
        SceneObject.SetActive(false);
    }
}
