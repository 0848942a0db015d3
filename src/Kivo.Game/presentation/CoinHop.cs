/*
 * Moves the coin by a velocity set on the first frame; exactly zero velocity marks it at rest,
 * after which only the spin runs.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;

/// <summary>A dropped coin: pops out in a random direction, bounces to rest above the ground and keeps spinning.</summary>
public sealed class CoinHop : Behaviour
{
    public float spinDegreesPerSecond = 360f;
    public float restHeight = 0.35f;
    public float gravity = 14f;

    [RuntimeState] private Vector3 velocity;

    protected override void OnFirstFrame()
    {
        // The circle's Y becomes Z, so sideways speed stays within 2.2.
        var side = World.Random.InsideUnitCircle() * 2.2f;
        velocity = new Vector3(side.X, World.Random.Range(4f, 6f), side.Y);
    }

    protected override void OnFrame()
    {
        var dt = World.Clock.FrameTime;
        var p = Transform.Position;
        if (velocity != Vector3.Zero)
        {
            velocity.Y -= gravity * dt;
            p += velocity * dt;
            if (p.Y < restHeight)
            {
                p.Y = restHeight;
                // Falling at 5 rebounds at 1.75 with sideways speed halved; at 1.5 or slower the
                // coin stops, which ends the ever smaller bounces.
                velocity = velocity.Y < -1.5f ? new Vector3(velocity.X * 0.5f, -velocity.Y * 0.35f, velocity.Z * 0.5f) : Vector3.Zero;
            }
            Transform.Position = p;
        }
        // World space keeps a tilted coin turning about the vertical.
        Transform.Rotate(new Vector3(0f, spinDegreesPerSecond * dt, 0f), worldSpace: true);
    }
}
