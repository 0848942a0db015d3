using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;

/// <summary>An axe: spins its model about its local z axis in flight.</summary>
public class AxeWeapon : Weapon
{
    public Transform? model;
    public float rotateSpeed = 5f;
    [RuntimeState] public float rotateZ;

    protected override void OnUpdate()
    {
        rotateZ += World.Clock.FrameTime * rotateSpeed;
        if (model is not null) model.LocalRotation = MathEx.Euler(0f, 90f, rotateZ);
    }
}
