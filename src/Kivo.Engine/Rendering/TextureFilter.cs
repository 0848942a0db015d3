namespace Kivo.Engine.Rendering;

public enum TextureFilter
{
    /// <summary>Nearest texel: hard edges (depth shadow maps, pixel art).</summary>
    Point,

    /// <summary>Blends neighbouring texels: smooth when scaled.</summary>
    Bilinear,

    /// <summary>Bilinear between mipmap levels: icons and atlases that are drawn much smaller than they are stay smooth.</summary>
    Trilinear,
}
