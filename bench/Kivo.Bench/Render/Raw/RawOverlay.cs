/*
 * Uploads the images and fonts a capture names once, then replays captured 2D commands through
 * Raylib. The constructor fills arrays indexed by the capture's own texture and font numbers, so
 * Draw can use a command's number directly as an index. Textures of render targets are borrowed,
 * not copied, so the targets must live as long as the overlay is drawn. Construction, drawing and
 * disposal need the window's GL context, and Draw writes to whichever framebuffer and projection
 * the caller has set.
 */
using System.Numerics;
using Kivo.Engine.Raylib.Rendering.Capture;
using Raylib_cs;

namespace Kivo.Bench.Render.Raw;

/// <summary>
/// The overlays of captured frames drawn the plain way: the same images uploaded once with the
/// same sampling, the same fonts rendered at the same glyph size with mipmaps, and the window
/// library's own rectangle, image and text calls in the captured order.
/// </summary>
internal sealed unsafe class RawOverlay : IDisposable
{
    private readonly Texture2D[] textures;
    /// <summary>
    /// False where the texture belongs to a RawTarget, which frees it itself; unloading it here too
    /// would delete it twice.
    /// </summary>
    private readonly bool[] ownsTexture;
    private readonly Font[] fonts;
    private readonly bool[] ownsFont;

    /// <summary>The overlays' images: uploaded, or (a render texture) the target a camera drew into, from <paramref name="targets"/>.</summary>
    public RawOverlay(FrameCapture capture, IReadOnlyList<RawTarget> targets)
    {
        // A borrowed entry holds the target's GL id, so the overlay shows what a camera drew there
        // earlier in the same frame.
        textures = capture.Textures.Select(t => t.Target >= 0 ? targets[t.Target].Texture.Texture : Upload(t)).ToArray();
        ownsTexture = capture.Textures.Select(t => t.Target < 0).ToArray();
        fonts = new Font[capture.Fonts.Count];
        ownsFont = new bool[fonts.Length];
        for (var i = 0; i < fonts.Length; i++)
        {
            var f = capture.Fonts[i];
            if (f.TrueType is null)
            {
                // The default font belongs to Raylib, so its ownsFont entry stays false and
                // Dispose leaves it alone.
                fonts[i] = Raylib_cs.Raylib.GetFontDefault();
                continue;
            }
            fonts[i] = Raylib_cs.Raylib.LoadFontFromMemory(".ttf", f.TrueType, f.GlyphSize, f.Codepoints, f.Codepoints.Length);
            // Trilinear filtering reads the mip levels, so they are made first; passing by ref
            // stores the new level count in the font's texture.
            Raylib_cs.Raylib.GenTextureMipmaps(ref fonts[i].Texture);
            Raylib_cs.Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Trilinear);
            ownsFont[i] = true;
        }
    }

    private static Texture2D Upload(CapturedTexture t)
    {
        // An image without pixels is drawn white, as the game draws it.
        var pixels = t.Pixels ?? Enumerable.Repeat((byte)255, t.Width * t.Height * 4).ToArray();
        // The array is pinned just for the call, since GL takes its own copy. It needs four bytes
        // a pixel: a 2 by 2 image takes 16.
        uint id;
        fixed (byte* p = pixels) id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        var texture = new Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var filter = t.Filter switch
        {
            Kivo.Engine.Rendering.TextureFilter.Point => TextureFilter.Point,
            Kivo.Engine.Rendering.TextureFilter.Trilinear => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        };
        if (filter == TextureFilter.Trilinear) Raylib_cs.Raylib.GenTextureMipmaps(ref texture);
        Raylib_cs.Raylib.SetTextureFilter(texture, filter);
        // Clamping keeps filtering at an edge from blending in texels of the opposite edge.
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Draw(CapturedFrame frame)
    {
        var clipped = false;
        foreach (var c in frame.Overlay)
        {
            // Red sits in the lowest byte and alpha in the highest: 0x80FF0000 gives R 0, G 0, B
            // 255, A 128.
            var color = new Color((byte)c.Color, (byte)(c.Color >> 8), (byte)(c.Color >> 16), (byte)(c.Color >> 24));
            var dest = new Rectangle(c.Dest.X, c.Dest.Y, c.Dest.Z, c.Dest.W);
            switch (c.Kind)
            {
                case Captured2DKind.Rectangle:
                    if (c.Rotation == 0f && c.Origin == Vector2.Zero) Raylib_cs.Raylib.DrawRectangleRec(dest, color);
                    else Raylib_cs.Raylib.DrawRectanglePro(dest, c.Origin, c.Rotation, color);
                    break;
                case Captured2DKind.Outline:
                    Raylib_cs.Raylib.DrawRectangleLinesEx(dest, c.Size, color);
                    break;
                case Captured2DKind.Image:
                    // A negative texture number means no image, so the area is filled with the
                    // plain colour.
                    if (c.Texture < 0) Raylib_cs.Raylib.DrawRectanglePro(dest, c.Origin, c.Rotation, color);
                    else Raylib_cs.Raylib.DrawTexturePro(textures[c.Texture], new Rectangle(c.Source.X, c.Source.Y, c.Source.Z, c.Source.W), dest, c.Origin, c.Rotation, color);
                    break;
                case Captured2DKind.Text:
                    // Text reuses the shared fields: Texture is the font number, Size the glyph
                    // height and Rotation the letter spacing.
                    Raylib_cs.Raylib.DrawTextEx(fonts[c.Texture], c.Text ?? "", new Vector2(c.Dest.X, c.Dest.Y), c.Size, c.Rotation, color);
                    break;
                case Captured2DKind.Triangles:
                    Rlgl.Begin(DrawMode.Triangles);
                    Rlgl.SetTexture(c.Texture < 0 ? Rlgl.GetTextureIdDefault() : textures[c.Texture].Id);
                    Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                    // First and Count select a run of corners, x and y in X and Y, texture
                    // coordinates in Z and W; First 6 and Count 3 read corners 6 to 8. The
                    // coordinate goes before its vertex, which takes the current one.
                    for (var i = c.First; i < c.First + c.Count; i++)
                    {
                        var v = frame.Corners[i];
                        Rlgl.TexCoord2f(v.Z, v.W);
                        Rlgl.Vertex2f(v.X, v.Y);
                    }
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    break;
                case Captured2DKind.ClipOn:
                    // Fractions are cut off, so 10.9 becomes 10. A second ClipOn replaces the area
                    // instead of nesting, and one ClipOff ends clipping.
                    Raylib_cs.Raylib.BeginScissorMode((int)c.Dest.X, (int)c.Dest.Y, (int)c.Dest.Z, (int)c.Dest.W);
                    clipped = true;
                    break;
                case Captured2DKind.ClipOff:
                    Raylib_cs.Raylib.EndScissorMode();
                    clipped = false;
                    break;
            }
        }
        // A list that ends while clipped would otherwise leave the scissor on for later drawing.
        if (clipped) Raylib_cs.Raylib.EndScissorMode();
        // Raylib queues 2D calls; flushing puts them in the framebuffer before the caller takes a
        // screenshot.
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        for (var i = 0; i < textures.Length; i++)
            if (ownsTexture[i]) Raylib_cs.Raylib.UnloadTexture(textures[i]);
        for (var i = 0; i < fonts.Length; i++)
            if (ownsFont[i]) Raylib_cs.Raylib.UnloadFont(fonts[i]);
    }
}
