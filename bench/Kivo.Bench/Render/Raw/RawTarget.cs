/*
 * Builds a framebuffer from a colour and a depth texture and wraps their ids in Raylib's own
 * struct, so the target can be drawn into and both textures sampled afterwards. It owns all three
 * GL objects, and creating or disposing it needs a live GL context.
 */
using Raylib_cs;

namespace Kivo.Bench.Render.Raw;

/// <summary>An off-screen target of the raw program: a colour texture and a depth texture (a shadow map reads the depth).</summary>
internal sealed unsafe class RawTarget : IDisposable
{
    public RawTarget(int width, int height)
    {
        Width = width;
        Height = height;
        var framebuffer = Rlgl.LoadFramebuffer();
        // Null data only reserves storage, so the contents are undefined until cleared or drawn.
        var color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        // False asks for a texture instead of a renderbuffer, which a shader could not sample.
        var depth = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(framebuffer, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Texture = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
        };
        Raylib_cs.Raylib.SetTextureFilter(Texture.Texture, TextureFilter.Bilinear);
    }

    public int Width { get; }

    public int Height { get; }

    public RenderTexture2D Texture { get; }

    public uint DepthId => Texture.Depth.Id;

    public void Dispose()
    {
        // Unloading the framebuffer also deletes its attached depth texture, so only the colour
        // texture is left to free.
        Rlgl.UnloadFramebuffer(Texture.Id);
        Rlgl.UnloadTexture(Texture.Texture.Id);
    }
}
