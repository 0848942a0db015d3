using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;

/// <summary>
/// Turns its object about its local x axis only, keeping the angle itself (Euler angles read back
/// from a rotation could flip past 90° and turn it the other way). The angle wraps once it passes
/// 360; a negative speed lets it fall without bound.
/// </summary>
public sealed class RotateX : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed;

    /// <summary>The current angle in degrees; starts at 0.</summary>
    [RuntimeState] public float angle;

    protected override void OnFrame()
    {
        angle += World.Clock.SmoothedFrameTime * speed;
        if (angle > 360f) angle -= 360f;
        Transform.LocalEulerAngles = new System.Numerics.Vector3(angle, 0f, 0f);
    }
}
