namespace Kivo.Engine.Rendering;

public enum TextureFilter
{
    /// <summary>Nearest texel: hard edges (depth shadow maps, pixel art).</summary>
    Point,

    /// <summary>Blends neighbouring texels: smooth when scaled.</summary>
    Bilinear,
}
