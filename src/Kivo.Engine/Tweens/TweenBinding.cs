namespace Kivo.Engine.Tweens;

/// <summary>What a property tween reads and writes.</summary>
internal enum TweenBinding
{
    None,
    Position,
    LocalPosition,
    Rotation,
    LocalRotation,
    RotateBy,
    Scale,
    Alpha,
    Color,
    Float,
    Vector2,
    Vector3,
    ColorValue,
}
