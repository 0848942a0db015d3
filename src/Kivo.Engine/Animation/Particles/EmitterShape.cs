namespace Kivo.Engine.Animation.Particles;

/// <summary>Where new particles start and which way they fly.</summary>
public enum EmitterShape
{
    /// <summary>From the centre, in every direction.</summary>
    Point,

    /// <summary>From inside a sphere of <c>Radius</c>, outwards.</summary>
    Sphere,

    /// <summary>From a disc of <c>Radius</c>, up the emitter's forward axis, spread by <c>ConeAngle</c>.</summary>
    Cone,
}
