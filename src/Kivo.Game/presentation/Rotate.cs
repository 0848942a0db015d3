using System.Numerics;
using Kivo.Engine.Core;

/// <summary>Turns its object without end: <see cref="speed"/> degrees per second added to the local Euler angles.</summary>
public sealed class Rotate : Behaviour
{
    /// <summary>Degrees per second about the local x, y and z axes.</summary>
    public Vector3 speed;

    // Smoothed frame time: one long frame does not make the prop jump.
    protected override void OnFrame() => Transform.LocalEulerAngles += speed * World.Clock.SmoothedFrameTime;
}
