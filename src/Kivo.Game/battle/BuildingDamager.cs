using Kivo.Engine.Core;
using Kivo.Engine.Physics;

namespace Kivo;

/// <summary>On a projectile: its first physics collision ripples the screen, damages the shown building (if it can still be aimed at) and swaps the projectile for its explosion.</summary>
public class BuildingDamager : Behaviour
{
    public SceneObject? explosion;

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
        }
        SceneObject.SetActive(false);
    }
}
