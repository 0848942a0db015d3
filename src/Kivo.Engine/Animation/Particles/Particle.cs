/*
 * Holds the state ParticleSystem sets at spawn and advances in place each step.
 */
using System.Numerics;
using Kivo.Engine.Rendering;

namespace Kivo.Engine.Animation.Particles;

/// <summary>One live particle.</summary>
public struct Particle
{
    /// <summary>
    /// In world or emitter space, depending on SimulationSpace.
    /// </summary>
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
    public Quaternion Rotation;
}
