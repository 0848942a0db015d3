/*
 * Draws UI shapes, images and text straight through raylib, with colours and rectangles converted
 * on the way. Images go through Source, which finds the GPU texture and the pixels to take from
 * it; the radial fill builds its own triangles with Rlgl instead. Text is split into lines first,
 * and each line is then measured and placed by the alignment. Clips form a stack whose top is the
 * scissor rectangle in force, so each PushClip needs its PopClip, or a ResetClips at the end.
 */
using System.Numerics;
using Kivo.Engine.Rendering;
using Raylib_cs;
using EngineColor = Kivo.Engine.Rendering.Color;
using EngineTexture = Kivo.Engine.Rendering.Texture;
using RlColor = Raylib_cs.Color;

namespace Kivo.Engine.Raylib.Rendering;

/// <summary>
/// The UI's 2D drawing on the window, in pixels with y down: rectangles, images (plain, partly
/// filled horizontally, vertically or radially), text with a scalable font, nested clipping.
/// </summary>
internal sealed class RaylibPainter2D : IPainter2D, IDisposable
{
    /// <summary>
    /// Letter spacing as a share of the font size, 2 pixels at size 50. Drawing and measuring must
    /// use the same value, or centred and right-aligned text shifts.
    /// </summary>
    private const float FontSpacingRatio = 0.04f;
    private readonly GpuTextures textures;
    private readonly Stack<RectF> clips = new();
    /// <summary>
    /// Refilled by SplitLines for each text and read by DrawText straight after; kept as a field to
    /// save an allocation per call.
    /// </summary>
    private readonly List<string> lines = new();
    private readonly List<float> angles = new();
    private Font font;
    /// <summary>
    /// True only for a font loaded here. The default font belongs to raylib and must not be
    /// unloaded by Dispose.
    /// </summary>
    private bool ownsFont;

    public RaylibPainter2D(GpuTextures textures, string? fontPath)
    {
        this.textures = textures;
        font = Raylib_cs.Raylib.GetFontDefault();
        if (fontPath is not null && File.Exists(fontPath))
        {
            var loaded = Raylib_cs.Raylib.LoadFontEx(fontPath, 48, null!, 0);
            // If the load fails, the default font set above stays in use.
            if (Raylib_cs.Raylib.IsFontValid(loaded) && loaded.Texture.Id != 0)
            {
                font = loaded;
                ownsFont = true;
                Raylib_cs.Raylib.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
            }
        }
    }

    /// <summary>A clean scalable font that ships with most Linux desktops; the built-in bitmap font otherwise.</summary>
    public static string? FindSystemFont()
    {
        string[] candidates =
        [
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/TTF/DejaVuSans.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        ];
        return candidates.FirstOrDefault(File.Exists);
    }

    public Vector2 ScreenSize { get; set; }

    public void FillRect(RectF rect, EngineColor color) =>
        Raylib_cs.Raylib.DrawRectangleRec(ToRect(rect), ToRl(color));

    public void DrawRectOutline(RectF rect, float thickness, EngineColor color) =>
        Raylib_cs.Raylib.DrawRectangleLinesEx(ToRect(rect), thickness, ToRl(color));

    public void DrawImage(EngineTexture? texture, RectF rect, EngineColor tint)
    {
        // Without a texture the rectangle is filled with the plain tint.
        if (texture is null)
        {
            FillRect(rect, tint);
            return;
        }
        var (tex, src) = Source(texture, 0f, 0f, 1f, 1f);
        Raylib_cs.Raylib.DrawTexturePro(tex, src, ToRect(rect), Vector2.Zero, 0f, ToRl(tint));
    }

    public void DrawImageRotated(EngineTexture? texture, RectF rect, EngineColor tint, float degrees)
    {
        if (degrees == 0f)
        {
            DrawImage(texture, rect, tint);
            return;
        }
        // Raylib turns clockwise on a y-down screen about the destination's origin; the painter's
        // angles are counter-clockwise about the centre.
        var centre = new Rectangle(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f, rect.Width, rect.Height);
        var origin = new Vector2(rect.Width * 0.5f, rect.Height * 0.5f);
        if (texture is null)
        {
            Raylib_cs.Raylib.DrawRectanglePro(centre, origin, -degrees, ToRl(tint));
            return;
        }
        var (tex, src) = Source(texture, 0f, 0f, 1f, 1f);
        Raylib_cs.Raylib.DrawTexturePro(tex, src, centre, origin, -degrees, ToRl(tint));
    }

    public void DrawFilledImage(EngineTexture? texture, RectF rect, EngineColor tint, FillMethod method, float amount, bool clockwise = true)
    {
        // Full and empty are settled before the switch, so the partial fills below only see
        // amounts strictly between 0 and 1.
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return;
        if (amount >= 1f)
        {
            DrawImage(texture, rect, tint);
            return;
        }
        switch (method)
        {
            case FillMethod.Horizontal:
                // Fills from the left: 0.25 of a 200 pixel wide bar draws its left 50 pixels.
                DrawPart(texture, rect, tint, 0f, 0f, amount, 1f);
                break;
            case FillMethod.Vertical:
                // Fills from the bottom up, as progress bars standing upright do.
                DrawPart(texture, rect, tint, 0f, 1f - amount, 1f, 1f);
                break;
            default:
                DrawRadial(texture, rect, tint, amount, clockwise);
                break;
        }
    }

    private void DrawPart(EngineTexture? texture, RectF rect, EngineColor tint, float u0, float v0, float u1, float v1)
    {
        // The same fractions cut the destination and the source, so a partial image is cropped and
        // not squeezed.
        var dest = new RectF(rect.X + rect.Width * u0, rect.Y + rect.Height * v0, rect.Width * (u1 - u0), rect.Height * (v1 - v0));
        if (texture is null)
        {
            FillRect(dest, tint);
            return;
        }
        var (tex, src) = Source(texture, u0, v0, u1, v1);
        Raylib_cs.Raylib.DrawTexturePro(tex, src, ToRect(dest), Vector2.Zero, 0f, ToRl(tint));
    }

    /// <summary>A pie from twelve o'clock: a triangle fan over the rectangle, corners included so edges stay straight.</summary>
    private void DrawRadial(EngineTexture? texture, RectF rect, EngineColor tint, float amount, bool clockwise)
    {
        var center = rect.Center;
        var sweep = amount * 360f;
        // Edge angles in degrees from straight up, in rising order. Each neighbouring pair becomes
        // one triangle with the centre. For a square at half fill, the corner angle is 45 and the
        // sweep 180, which gives 0, 45, 135, 180 and so three triangles.
        angles.Clear();
        angles.Add(0f);
        var hw = rect.Width / 2f;
        var hh = rect.Height / 2f;
        var corner = MathF.Atan2(hw, hh) * 180f / MathF.PI; // angle of the upper-right corner from straight up
        // The strict comparison leaves out a corner that falls exactly on the end of the sweep,
        // which would add a triangle of no area.
        if (corner < sweep) angles.Add(corner);
        if (180f - corner < sweep) angles.Add(180f - corner);
        if (180f + corner < sweep) angles.Add(180f + corner);
        if (360f - corner < sweep) angles.Add(360f - corner);
        angles.Add(sweep);

        var id = texture is null ? textures.White : textures.ColorOf(texture);
        // Render textures hold their bottom row first, so v is turned over for them.
        var flipV = texture is RenderTexture;
        var c = ToRl(tint);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 0; i + 1 < angles.Count; i++)
        {
            var p0 = EdgePoint(angles[i], hw, hh, clockwise);
            var p1 = EdgePoint(angles[i + 1], hw, hh, clockwise);
            // The winding of these triangles changes with the direction of the fill, so both
            // directions only show while back-face culling is off, as SceneRenderer leaves it.
            Vertex(center, Vector2.Zero, hw, hh, flipV);
            Vertex(center, p0, hw, hh, flipV);
            Vertex(center, p1, hw, hh, flipV);
        }
        Rlgl.End();
        // Unbinds the image so that it does not stay the current texture for later Rlgl drawing.
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Offset from the centre to the rectangle's edge in the given direction: a unit vector is
    /// stretched until it meets the nearer pair of sides. With half sizes 50 and 20 and a clockwise
    /// angle of 90, the direction is (1, 0) and the result (50, 0).
    /// </summary>
    private static Vector2 EdgePoint(float degrees, float hw, float hh, bool clockwise)
    {
        var r = degrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Sin(r) * (clockwise ? 1f : -1f), -MathF.Cos(r));
        // A direction almost parallel to a pair of sides never meets them; the huge value lets the
        // other pair win and avoids dividing by nearly zero.
        var sx = MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.MaxValue;
        var sy = MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.MaxValue;
        return dir * MathF.Min(sx, sy);
    }

    private static void Vertex(Vector2 center, Vector2 offset, float hw, float hh, bool flipV)
    {
        // Maps the offset to texture coordinates: -hw gives 0, the centre 0.5 and +hw gives 1, so
        // the image stays fixed while the pie opens over it.
        var u = 0.5f + offset.X / (2f * hw);
        var v = 0.5f + offset.Y / (2f * hh);
        Rlgl.TexCoord2f(u, flipV ? 1f - v : v);
        Rlgl.Vertex2f(center.X + offset.X, center.Y + offset.Y);
    }

    public void DrawText(string text, RectF rect, float fontSize, EngineColor color, TextAlignment alignment, bool wrap)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return;
        // float.MaxValue tells SplitLines not to wrap; line breaks in the text still count.
        SplitLines(text, wrap ? rect.Width : float.MaxValue, fontSize);
        var lineHeight = fontSize * 1.15f;
        var total = lines.Count * lineHeight;
        // The alignment's numeric value is read as a grid with three columns: 5 gives row 1 and
        // column 2, which is middle right. Reordering the enum would break this.
        var vertical = (int)alignment / 3; // 0 upper, 1 middle, 2 lower
        var horizontal = (int)alignment % 3;
        var y = vertical switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - total) / 2f,
            _ => rect.Bottom - total,
        };
        var tint = ToRl(color);
        foreach (var line in lines)
        {
            var width = MeasureText(line, fontSize).X;
            var x = horizontal switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) / 2f,
                _ => rect.Right - width,
            };
            // Whole pixels keep the glyphs from being smeared by filtering. The spare line height
            // is split above and below: at size 20 a line is 23 high, so its text starts 1.5 lower
            // before rounding.
            Raylib_cs.Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y + (lineHeight - fontSize) / 2f)), fontSize, fontSize * FontSpacingRatio, tint);
            y += lineHeight;
        }
    }

    public Vector2 MeasureText(string text, float fontSize)
    {
        // Empty text has no width but still the height of a line.
        if (string.IsNullOrEmpty(text)) return new Vector2(0, fontSize);
        return Raylib_cs.Raylib.MeasureTextEx(font, text, fontSize, fontSize * FontSpacingRatio);
    }

    private void SplitLines(string text, float maxWidth, float fontSize)
    {
        lines.Clear();
        // The usual case, a single line that fits, needs no splitting (and no garbage).
        if (!text.Contains('\n') && (maxWidth == float.MaxValue || MeasureText(text, fontSize).X <= maxWidth))
        {
            lines.Add(text);
            return;
        }
        foreach (var paragraph in text.Split('\n'))
        {
            if (maxWidth == float.MaxValue || MeasureText(paragraph, fontSize).X <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                // Greedy wrapping: words join the line until the next one would make it too wide.
                var candidate = current.Length == 0 ? word : current + " " + word;
                // The length check keeps a word that is wider than the limit on a line of its own,
                // without an empty line before it; such a word is not broken and sticks out.
                if (current.Length > 0 && MeasureText(candidate, fontSize).X > maxWidth)
                {
                    lines.Add(current);
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }
            // The loop only stores a line when the next word overflows it, so the last one is
            // added here.
            lines.Add(current);
        }
    }

    public void PushClip(RectF rect)
    {
        // Cut to the enclosing clip, so an inner clip can never show more than the outer one.
        var clip = clips.Count > 0 ? clips.Peek().Intersect(rect) : rect;
        clips.Push(clip);
        ApplyClip(clip);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        // GL holds a single scissor rectangle, so the outer clip has to be set again after an
        // inner one ends.
        if (clips.Count > 0) ApplyClip(clips.Peek());
        else Raylib_cs.Raylib.EndScissorMode();
    }

    /// <summary>Ends any clip an overlay left open, so the next one starts unclipped.</summary>
    public void ResetClips()
    {
        if (clips.Count == 0) return;
        clips.Clear();
        Raylib_cs.Raylib.EndScissorMode();
    }

    /// <summary>
    /// Position is rounded down and size up: x 10.4 with width 20.2 becomes 10 and 21. Sizes below
    /// zero become 0, since GL rejects a negative scissor size.
    /// </summary>
    private static void ApplyClip(RectF r) =>
        Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));

    /// <summary>The GPU texture and the source rectangle for a part (u, v in 0..1 from the top left).</summary>
    private (Texture2D, Rectangle) Source(EngineTexture texture, float u0, float v0, float u1, float v1)
    {
        var id = textures.ColorOf(texture);
        var w = texture.Width;
        var h = texture.Height;
        // Only a description for raylib, which divides the source rectangle by this width and
        // height; it owns nothing and needs no unloading.
        var tex = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // The white texture is a single pixel, so the engine texture's size and the requested part
        // do not apply to it.
        if (id == textures.White) return (tex with { Width = 1, Height = 1 }, new Rectangle(0, 0, 1, 1));
        // Render textures are stored bottom row first.
        if (texture is RenderTexture) return (tex, new Rectangle(u0 * w, (1f - v1) * h, (u1 - u0) * w, -(v1 - v0) * h));
        return (tex, new Rectangle(u0 * w, v0 * h, (u1 - u0) * w, (v1 - v0) * h));
    }

    private static Rectangle ToRect(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    private static RlColor ToRl(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Values outside 0..1 are clamped rather than wrapped: 0.5 gives 128 and 1.2 gives 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        if (ownsFont) Raylib_cs.Raylib.UnloadFont(font);
        // Makes a second Dispose harmless.
        ownsFont = false;
    }
}
