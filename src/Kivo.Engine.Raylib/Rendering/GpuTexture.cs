namespace Kivo.Engine.Raylib.Rendering;

/// <summary>The GPU side of a texture or render texture.</summary>
internal sealed class GpuTexture
{
    public uint ColorId;

    /// <summary>Framebuffer, render textures only.</summary>
    public uint Framebuffer;

    /// <summary>Depth attachment; a sampleable texture for depth render textures, else a render buffer.</summary>
    public uint DepthId;

    public bool DepthIsTexture;
    public int Width;
    public int Height;
    public int Version;
}
