using System.Numerics;

namespace Kivo.Engine.Raylib.Rendering.Capture;

/// <summary>One 2D call of the overlays (see <see cref="Captured2DKind"/> for what each field means per kind).</summary>
internal readonly record struct Captured2D(
    Captured2DKind Kind,
    int Texture,
    Vector4 Source,
    Vector4 Dest,
    Vector2 Origin,
    float Rotation,
    float Size,
    uint Color,
    string? Text = null,
    int First = 0,
    int Count = 0);
