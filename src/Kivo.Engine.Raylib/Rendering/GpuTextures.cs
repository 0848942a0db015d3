/*
 * Keeps one GPU texture or render target for each engine texture in use and renews it when the
 * engine side changes. ColorOf and DepthOf go through Get, which reuses the entry in live, writes
 * new pixels into it, or frees it and makes another with Upload or CreateTarget. A copy counts as
 * current only while NativeHandle, the live table, the size and the version agree. When nothing
 * can be made, Get returns null, Report logs it once per name, and the colour and depth lookups
 * fall back to White. Calls need the GL context current; Dispose releases what is left.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Platform;
using Kivo.Engine.Rendering;
using Raylib_cs;
using EngineTexture = Kivo.Engine.Rendering.Texture;
using TextureFilter = Kivo.Engine.Rendering.TextureFilter;

namespace Kivo.Engine.Raylib.Rendering;

/// <summary>
/// Uploads engine textures and creates render targets on first use, again when they change, and
/// frees them at shutdown. A texture that cannot be made is reported by name and replaced by a
/// white one so drawing goes on.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private readonly Dictionary<EngineTexture, GpuTexture> live = new();
    private readonly HashSet<string> reported = new();
    private uint white;

    public int Count => live.Count;

    /// <summary>A 1×1 white texture for untextured drawing.</summary>
    public uint White
    {
        get
        {
            if (white != 0) return white;
            var px = stackalloc byte[] { 255, 255, 255, 255 };
            white = Rlgl.LoadTexture(px, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
            return white;
        }
    }

    /// <summary>The colour texture id to sample (render textures: their colour image).</summary>
    public uint ColorOf(EngineTexture texture) => Get(texture)?.ColorId ?? White;

    /// <summary>The depth texture of a depth render texture, else its colour image.</summary>
    public uint DepthOf(RenderTexture texture)
    {
        var gpu = Get(texture);
        if (gpu is null) return White;
        return gpu.DepthIsTexture ? gpu.DepthId : gpu.ColorId;
    }

    /// <summary>
    /// A failure is not cached: null leaves no entry, so the next call tries again.
    /// </summary>
    public GpuTexture? Get(EngineTexture texture)
    {
        if (texture.NativeHandle is GpuTexture gpu && live.ContainsKey(texture))
        {
            // Size is compared first because the in-place update needs storage of matching size.
            if (gpu.Width == texture.Width && gpu.Height == texture.Height)
            {
                if (gpu.Version == texture.Version) return gpu;
                // New pixels of the same size (a video frame): written into the texture in place.
                if (texture is not RenderTexture && texture.Pixels is { } pixels)
                {
                    fixed (byte* p = pixels) Rlgl.UpdateTexture(gpu.ColorId, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, p);
                    gpu.Version = texture.Version;
                    return gpu;
                }
            }
            // Reached when the size differs, a render target's version moved on, or the pixels are
            // gone; the old copy goes before a new one is made.
            Free(texture);
        }
        var made = texture is RenderTexture rt ? CreateTarget(rt) : Upload(texture);
        if (made is null) return null;
        gpu = made;
        gpu.Version = texture.Version;
        texture.NativeHandle = gpu;
        live[texture] = gpu;
        return gpu;
    }

    private GpuTexture? Upload(EngineTexture texture)
    {
        if (texture.Pixels is not { } pixels)
        {
            Report(texture.Name, $"Texture '{texture.Name}' has no pixels; drawing it white");
            return null;
        }
        uint id;
        // Pixels has to hold width × height × 4 bytes, for example 16 for 2×2, since the driver
        // reads that much from the pointer.
        fixed (byte* p = pixels) id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0)
        {
            Report(texture.Name, $"Texture '{texture.Name}' ({texture.Width}x{texture.Height}) could not be loaded; drawing it white");
            return null;
        }
        var mipmaps = 1;
        // GenTextureMipmaps writes the level count back through the pointer; if it stays 1,
        // ApplySampling settles for bilinear.
        if (texture.Filter == TextureFilter.Trilinear) Rlgl.GenTextureMipmaps(id, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, &mipmaps);
        ApplySampling(id, texture.Filter, mipmaps);
        return new GpuTexture { ColorId = id, Width = texture.Width, Height = texture.Height };
    }

    private GpuTexture? CreateTarget(RenderTexture rt)
    {
        var gpu = new GpuTexture { Width = rt.Width, Height = rt.Height, DepthIsTexture = rt.DepthOnly };
        gpu.Framebuffer = Rlgl.LoadFramebuffer();
        gpu.ColorId = Rlgl.LoadTexture(null, rt.Width, rt.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        // The last argument asks for a render buffer. It has to agree with DepthIsTexture and with
        // the attachment type passed below.
        gpu.DepthId = Rlgl.LoadTextureDepth(rt.Width, rt.Height, !rt.DepthOnly);
        ApplySampling(gpu.ColorId, rt.Filter);
        Rlgl.FramebufferAttach(gpu.Framebuffer, gpu.ColorId, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(gpu.Framebuffer, gpu.DepthId, FramebufferAttachType.Depth,
            rt.DepthOnly ? FramebufferAttachTextureType.Texture2D : FramebufferAttachTextureType.Renderbuffer, 0);
        if (!Rlgl.FramebufferComplete(gpu.Framebuffer))
        {
            Report(rt.Name, $"Render texture '{rt.Name}' ({rt.Width}x{rt.Height}) is not usable on this GPU; drawing to it is skipped");
            // The target never entered live, so Free could not find it later; it has to be
            // released here.
            Release(gpu);
            return null;
        }
        return gpu;
    }

    private static void ApplySampling(uint id, TextureFilter filter, int mipmaps = 1)
    {
        // The raylib setters want a texture struct but use its id and mipmap count, so the 1×1
        // size is only filler.
        var texture = new Texture2D { Id = id, Width = 1, Height = 1, Mipmaps = mipmaps, Format = PixelFormat.UncompressedR8G8B8A8 };
        var sampling = filter switch
        {
            TextureFilter.Point => Raylib_cs.TextureFilter.Point,
            TextureFilter.Trilinear when mipmaps > 1 => Raylib_cs.TextureFilter.Trilinear,
            _ => Raylib_cs.TextureFilter.Bilinear,
        };
        Raylib_cs.Raylib.SetTextureFilter(texture, sampling);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
    }

    private void Report(string name, string message)
    {
        if (reported.Add(name)) Log.Error(message);
    }

    private void Free(EngineTexture texture)
    {
        if (!live.Remove(texture, out var gpu)) return;
        Release(gpu);
        // Left alone if the handle already points at another object.
        if (ReferenceEquals(texture.NativeHandle, gpu)) texture.NativeHandle = null;
    }

    private static void Release(GpuTexture gpu)
    {
        if (gpu.Framebuffer != 0) Rlgl.UnloadFramebuffer(gpu.Framebuffer); // frees the depth attachment too
        if (gpu.ColorId != 0) Rlgl.UnloadTexture(gpu.ColorId);
        // Clearing the ids makes a second Release of the same object do nothing.
        gpu.Framebuffer = 0;
        gpu.ColorId = 0;
    }

    public void Dispose()
    {
        // Iterates over a copy of the keys because Free removes entries from live.
        foreach (var t in live.Keys.ToList()) Free(t);
        if (white != 0) Rlgl.UnloadTexture(white);
        white = 0;
    }
}
