namespace Kivo.Engine.Animation;

/// <summary>Which local value of a bone a clip track drives.</summary>
public enum TransformProperty
{
    Position,

    /// <summary>Euler degrees (z, then x, then y), written as a rotation.</summary>
    Rotation,

    Scale,
}
