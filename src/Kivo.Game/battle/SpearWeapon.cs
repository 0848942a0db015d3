using System.Numerics;

/// <summary>A spear: points along its flight.</summary>
public class SpearWeapon : Weapon
{
    protected override void OnUpdate()
    {
        if (CurrentVelocity.LengthSquared() > 1e-8f) Transform.Forward = Vector3.Normalize(CurrentVelocity);
    }
}
