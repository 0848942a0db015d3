/*
 * Turns the UI's drawing calls into raylib calls and reports the same geometry to a frame capture
 * when one is set. Public methods convert rectangles and colours, pick a texture and source part,
 * then go through small helpers that draw first and report second; the radial fill instead feeds
 * its vertices straight to Rlgl and reports them itself. Text relies on shared state: the current
 * font and face must be set before lines are split, measured or drawn, and the split result sits
 * in a reused list. Fonts load on the first text call after their version changes. Clips form a
 * stack whose pushes and pops must pair up.
 */
using System.Numerics;
using Kivo.Engine.Rendering;
using Kivo.Engine.Raylib.Rendering.Capture;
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
    /// Measuring, wrapping and drawing all take their letter spacing from this ratio; if one of
    /// them used another, lines would overflow or sit off centre.
    /// </summary>
    private const float FontSpacingRatio = FontMetrics.SpacingEm;
    // Glyphs are rendered once this big and drawn smaller through mipmaps, so text stays smooth
    // from captions to titles; the display face (titles and numbers, drawn biggest) larger still,
    // so a title at a doubled interface is not blown up past its glyphs.
    private const int GlyphSize = 64;
    private const int DisplayGlyphSize = 96;
    private readonly GpuTextures textures;
    /// <summary>
    /// Each entry is already cut down to the ones beneath it, so the top alone is the clip in
    /// force.
    /// </summary>
    private readonly Stack<RectF> clips = new();
    /// <summary>
    /// The result of the latest SplitLines call, cleared and refilled by the next one.
    /// </summary>
    private readonly List<string> lines = new();
    private readonly List<float> angles = new();
    /// <summary>
    /// Indexed by the numeric value of TextFace, so the enum's values must run from 0 without gaps.
    /// </summary>
    private readonly Font[] fonts = new Font[Enum.GetValues<TextFace>().Length];
    /// <summary>
    /// True only for fonts loaded here. The built-in font belongs to raylib and must not be
    /// unloaded through this class.
    /// </summary>
    private readonly bool[] ownsFont = new bool[Enum.GetValues<TextFace>().Length];
    private int fontsVersion = -1;
    /// <summary>
    /// The font that SplitLines, Wrap and DrawLine use. DrawText sets it together with the face
    /// field and puts both back to Body when done.
    /// </summary>
    private Font font;
    private TextFace face = TextFace.Body;
    /// <summary>
    /// Corners of the current radial fan, three per triangle: position in X and Y, texture
    /// coordinates in Z and W. Filled only while a capture is running.
    /// </summary>
    private readonly List<Vector4> fanCorners = new();

    public RaylibPainter2D(GpuTextures textures)
    {
        this.textures = textures;
        // Raylib creates its default font when the window opens, so the painter has to be
        // constructed after that.
        font = Raylib_cs.Raylib.GetFontDefault();
        for (var i = 0; i < fonts.Length; i++) fonts[i] = font;
    }

    // The characters drawn: Latin-1 and the punctuation the game's texts use.
    private static readonly int[] Codepoints = Enumerable.Range(32, 95)
        .Concat(Enumerable.Range(0xA0, 0x60))
        .Concat([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212])
        .ToArray();

    /// <summary>Loads the faces <see cref="UiFonts"/> holds when they changed; the built-in bitmap font stands in for none.</summary>
    private void EnsureFonts()
    {
        if (fontsVersion == UiFonts.Version) return;
        // Stored before loading, so a face that fails is logged once per version and not retried
        // on every text call.
        fontsVersion = UiFonts.Version;
        // The old fonts go before their slots are overwritten; afterwards their handles would be
        // lost and their textures leak.
        UnloadFonts();
        var fallback = Raylib_cs.Raylib.GetFontDefault();
        for (var i = 0; i < fonts.Length; i++)
        {
            // The slot holds the fallback first, so a face with no data, or one that fails to
            // load, can still be drawn.
            fonts[i] = fallback;
            var data = UiFonts.Get((TextFace)i);
            if (data is null) continue;
            var size = (TextFace)i == TextFace.Display ? DisplayGlyphSize : GlyphSize;
            var loaded = Raylib_cs.Raylib.LoadFontFromMemory(".ttf", data, size, Codepoints, Codepoints.Length);
            if (!Raylib_cs.Raylib.IsFontValid(loaded) || loaded.Texture.Id == 0)
            {
                Kivo.Engine.Core.Log.Error($"The UI font for {(TextFace)i} text could not be loaded; drawing it in the built-in font");
                continue;
            }
            // The mipmaps have to exist before trilinear filtering is chosen, since that filter
            // blends between them. The texture is passed by reference because raylib writes the
            // new mipmap count into it.
            Raylib_cs.Raylib.GenTextureMipmaps(ref loaded.Texture);
            Raylib_cs.Raylib.SetTextureFilter(loaded.Texture, Raylib_cs.TextureFilter.Trilinear);
            fonts[i] = loaded;
            ownsFont[i] = true;
        }
        font = fonts[(int)TextFace.Body];
    }

    private Font FontOf(TextFace face)
    {
        // Checking here, on the way to a font, means that measuring before the first draw already
        // uses the loaded faces.
        EnsureFonts();
        return fonts[(int)face];
    }

    public Vector2 ScreenSize { get; set; }

    /// <summary>Set while the frames drawn are being captured (see <see cref="FrameCapture"/>).</summary>
    internal FrameCapture? Capture { get; set; }

    public void FillRect(RectF rect, EngineColor color) =>
        DrawRectangle(ToRect(rect), Vector2.Zero, 0f, ToRl(color));

    public void DrawRectOutline(RectF rect, float thickness, EngineColor color) =>
        DrawOutline(ToRect(rect), thickness, ToRl(color));

    public void DrawImage(EngineTexture? texture, RectF rect, EngineColor tint)
    {
        // Without a texture the tint alone fills the rectangle, so callers can use the same call
        // for plain panels.
        if (texture is null)
        {
            FillRect(rect, tint);
            return;
        }
        var (tex, src) = Source(texture, 0f, 0f, 1f, 1f);
        DrawTexture(texture, tex, src, ToRect(rect), Vector2.Zero, 0f, ToRl(tint));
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
        // Raylib places the rectangle's X and Y at this origin point. A 100 by 40 image at (10,
        // 20) is therefore passed as X 60, Y 40 with origin (50, 20), and turns about its middle.
        var origin = new Vector2(rect.Width * 0.5f, rect.Height * 0.5f);
        if (texture is null)
        {
            DrawRectangle(centre, origin, -degrees, ToRl(tint));
            return;
        }
        var (tex, src) = Source(texture, 0f, 0f, 1f, 1f);
        DrawTexture(texture, tex, src, centre, origin, -degrees, ToRl(tint));
    }

    public void DrawFilledImage(EngineTexture? texture, RectF rect, EngineColor tint, FillMethod method, float amount, bool clockwise = true)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        // The two ends are handled apart: nothing is drawn at 0, and at 1 the whole image is drawn
        // without any cutting.
        if (amount <= 0f) return;
        if (amount >= 1f)
        {
            DrawImage(texture, rect, tint);
            return;
        }
        switch (method)
        {
            case FillMethod.Horizontal:
                // With an amount of 0.25, an image 200 pixels wide shows its left quarter in the
                // left 50 pixels.
                DrawPart(texture, rect, tint, 0f, 0f, amount, 1f);
                break;
            case FillMethod.Vertical:
                // Fills from the bottom up, as progress bars standing upright do.
                DrawPart(texture, rect, tint, 0f, 1f - amount, 1f, 1f);
                break;
            default:
                // A render texture is stored bottom row first, so the fan has to flip v for it; a
                // missing texture is drawn with the white one.
                DrawRadial(texture, texture is null ? textures.White : textures.ColorOf(texture), texture is RenderTexture, new RectF(0f, 0f, 1f, 1f), rect, tint, amount, clockwise);
                break;
        }
    }

    private void DrawPart(EngineTexture? texture, RectF rect, EngineColor tint, float u0, float v0, float u1, float v1)
    {
        // The same fractions cut the destination and the source, so the image is uncovered as the
        // amount grows and is not squeezed into the smaller area.
        var dest = new RectF(rect.X + rect.Width * u0, rect.Y + rect.Height * v0, rect.Width * (u1 - u0), rect.Height * (v1 - v0));
        if (texture is null)
        {
            FillRect(dest, tint);
            return;
        }
        var (tex, src) = Source(texture, u0, v0, u1, v1);
        DrawTexture(texture, tex, src, ToRect(dest), Vector2.Zero, 0f, ToRl(tint));
    }

    /// <summary>A pie from twelve o'clock: a triangle fan over the rectangle, corners included so edges stay straight.</summary>
    private void DrawRadial(EngineTexture? texture, uint id, bool flipV, RectF uv, RectF rect, EngineColor tint, float amount, bool clockwise)
    {
        var center = rect.Center;
        // For a square filled to 0.5 the sweep is 180 and the corner angle 45, which gives the
        // angles 0, 45, 135 and 180, and so three triangles.
        var sweep = amount * 360f;
        angles.Clear();
        angles.Add(0f);
        var hw = rect.Width / 2f;
        var hh = rect.Height / 2f;
        var corner = MathF.Atan2(hw, hh) * 180f / MathF.PI; // angle of the upper-right corner from straight up
        // The corners are added in rising order, as the loop below joins neighbours in the list.
        // The strict comparison leaves out a corner that lies exactly at the end of the sweep,
        // which is added anyway.
        if (corner < sweep) angles.Add(corner);
        if (180f - corner < sweep) angles.Add(180f - corner);
        if (180f + corner < sweep) angles.Add(180f + corner);
        if (360f - corner < sweep) angles.Add(360f - corner);
        angles.Add(sweep);

        var c = ToRl(tint);
        fanCorners.Clear();
        // The texture is bound after Begin: a Begin in another mode than the batch's last draw
        // starts a new draw on the default (white) texture, which would paint the fan untextured.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(id);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Each pair of neighbouring angles makes one triangle with the centre. No corner lies
        // between the two, so the outer side follows the rectangle's edge.
        for (var i = 0; i + 1 < angles.Count; i++)
        {
            var p0 = EdgePoint(angles[i], hw, hh, clockwise);
            var p1 = EdgePoint(angles[i + 1], hw, hh, clockwise);
            Vertex(center, Vector2.Zero, hw, hh, flipV, uv);
            Vertex(center, p0, hw, hh, flipV, uv);
            Vertex(center, p1, hw, hh, flipV, uv);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (Capture?.Current is null) return;
        // The span looks into the list's own storage, which the next radial draw clears and
        // refills, so corners meant to be kept have to be copied. Null is reported when the white
        // texture was drawn.
        Capture.Triangles(id == textures.White ? null : texture, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(fanCorners), c);
    }

    private static Vector2 EdgePoint(float degrees, float hw, float hh, bool clockwise)
    {
        var r = degrees * MathF.PI / 180f;
        // Angle 0 points up, which is negative y on this screen, and grows to the right; filling
        // counter-clockwise only mirrors x.
        var dir = new Vector2(MathF.Sin(r) * (clockwise ? 1f : -1f), -MathF.Cos(r));
        // How far the ray travels to reach the left or right side. A ray almost parallel to that
        // side never meets it, so it gets a huge distance instead of a division by zero.
        var sx = MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.MaxValue;
        var sy = MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.MaxValue;
        // The nearer side is where the ray leaves the rectangle. With half sizes 100 and 50, 90
        // degrees gives (100, 0) and 0 degrees gives (0, -50).
        return dir * MathF.Min(sx, sy);
    }

    private void Vertex(Vector2 center, Vector2 offset, float hw, float hh, bool flipV, RectF uv)
    {
        // Maps an offset from the centre to 0..1 across the rectangle: -hw gives 0, the centre 0.5
        // and +hw gives 1.
        var u = 0.5f + offset.X / (2f * hw);
        var v = 0.5f + offset.Y / (2f * hh);
        // The flip happens before the coordinate is scaled into the uv part, so the image turns
        // over within that part.
        if (flipV) v = 1f - v;
        // Rlgl attaches the current texture coordinate to a vertex as it is added, so this must
        // come before Vertex2f.
        Rlgl.TexCoord2f(uv.X + u * uv.Width, uv.Y + v * uv.Height);
        Rlgl.Vertex2f(center.X + offset.X, center.Y + offset.Y);
        if (Capture?.Current is not null) fanCorners.Add(new Vector4(center.X + offset.X, center.Y + offset.Y, uv.X + u * uv.Width, uv.Y + v * uv.Height));
    }

    public void DrawText(string text, RectF rect, float fontSize, EngineColor color, TextAlignment alignment, bool wrap) =>
        DrawText(text, rect, fontSize, color, alignment, wrap, TextLook.Plain);

    public void DrawText(string text, RectF rect, float fontSize, EngineColor color, TextAlignment alignment, bool wrap, in TextLook look)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return;
        // This may reload the fonts, and the splitting and measuring below read the field, so it
        // has to come first.
        font = FontOf(look.Face);
        face = look.Face;
        // The maximum float value stands for no wrapping; line breaks in the text still split it.
        SplitLines(text, wrap ? rect.Width : float.MaxValue, fontSize);
        var lineHeight = fontSize * FontMetrics.LineHeightEm;
        var total = lines.Count * lineHeight;
        var vertical = (int)alignment / 3; // 0 upper, 1 middle, 2 lower
        // The alignment values run in rows of three, so 5 gives vertical 1 and horizontal 2:
        // middle right. Reordering the enum would break this.
        var horizontal = (int)alignment % 3;
        // Text taller than the rectangle is not cut here: it spills below when upper, equally both
        // ways when middle, and above when lower.
        var y = vertical switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - total) / 2f,
            _ => rect.Bottom - total,
        };
        var tint = ToRl(color);
        var spacing = fontSize * FontSpacingRatio;
        foreach (var line in lines)
        {
            var width = Raylib_cs.Raylib.MeasureTextEx(font, line, fontSize, spacing).X;
            var x = horizontal switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) / 2f,
                _ => rect.Right - width,
            };
            // Half of the line's extra height goes above the glyphs. Rounding to whole pixels
            // keeps centred text from landing between pixels and blurring.
            var at = new Vector2(MathF.Round(x), MathF.Round(y + (lineHeight - fontSize) / 2f));
            if (look.HasShadow)
            {
                var shadow = ToRl(look.ShadowColor);
                // The outline would cover a short shadow, so the shadow moves on by the outline's
                // width in its own direction: an offset of (0, 2) with width 1 becomes (0, 3).
                var offset = look.ShadowOffset + (look.HasOutline ? Vector2.Normalize(look.ShadowOffset) * look.OutlineWidth : Vector2.Zero);
                // The shadow of outlined text is drawn with the outline's copies too, so it is as
                // broad as the text that casts it.
                if (look.HasOutline) Outline(line, at + offset, fontSize, spacing, look.OutlineWidth, shadow);
                else DrawLine(line, at + offset, fontSize, spacing, shadow);
            }
            // Later draws cover earlier ones, so the order is shadow, outline, then the text
            // itself on top.
            if (look.HasOutline) Outline(line, at, fontSize, spacing, look.OutlineWidth, ToRl(look.OutlineColor));
            DrawLine(line, at, fontSize, spacing, tint);
            y += lineHeight;
        }
        // Font and face change together because DrawLine draws with one and describes the other to
        // the capture.
        font = fonts[(int)TextFace.Body];
        face = TextFace.Body;
    }

    // Eight copies around the glyphs make an even outline; every copy comes from the same font
    // texture, so they batch into the same draw.
    private static readonly Vector2[] OutlineDirections =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private void Outline(string line, Vector2 at, float fontSize, float spacing, float width, RlColor color)
    {
        // The directions all have length 1 (0.7071 on both axes for the diagonals), so each copy
        // lies the same width away.
        foreach (var d in OutlineDirections)
            DrawLine(line, at + d * width, fontSize, spacing, color);
    }

    public Vector2 MeasureText(string text, float fontSize) => MeasureText(text, fontSize, TextFace.Body);

    public Vector2 MeasureText(string text, float fontSize, TextFace face)
    {
        // Empty text has no width but still one font size of height, so a layout keeps room for
        // its line.
        if (string.IsNullOrEmpty(text)) return new Vector2(0, fontSize);
        return Raylib_cs.Raylib.MeasureTextEx(FontOf(face), text, fontSize, fontSize * FontSpacingRatio);
    }

    private void SplitLines(string text, float maxWidth, float fontSize)
    {
        lines.Clear();
        // The usual case, a single line that fits, needs no splitting (and no garbage).
        if (!text.Contains('\n') && (maxWidth == float.MaxValue || Raylib_cs.Raylib.MeasureTextEx(font, text, fontSize, fontSize * FontSpacingRatio).X <= maxWidth))
        {
            lines.Add(text);
            return;
        }
        // Holds what the split depends on; the font's texture id keeps the same text in two faces
        // apart.
        var key = (text, maxWidth, fontSize, font.Texture.Id);
        if (wrapped.TryGetValue(key, out var known))
        {
            lines.AddRange(known);
            return;
        }
        Wrap(text, maxWidth, fontSize);
        // A text that stays the same is split once, not every frame (the split makes strings).
        if (wrapped.Count >= MaxWrappedTexts) wrapped.Clear();
        // Stored as a copy, because the shared list is cleared by the next split.
        wrapped[key] = lines.ToArray();
    }

    /// <summary>
    /// On reaching this count the whole cache is dropped, which bounds its memory when texts such
    /// as counters keep changing.
    /// </summary>
    private const int MaxWrappedTexts = 256;
    private readonly Dictionary<(string Text, float MaxWidth, float FontSize, uint Font), string[]> wrapped = new();

    private void Wrap(string text, float maxWidth, float fontSize)
    {
        // Paragraphs are wrapped separately, and an empty one still adds an empty line, so blank
        // lines in the text survive.
        foreach (var paragraph in text.Split('\n'))
        {
            if (maxWidth == float.MaxValue || Raylib_cs.Raylib.MeasureTextEx(font, paragraph, fontSize, fontSize * FontSpacingRatio).X <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                // Words are added while they fit: with room for five equal letters, "aa bb cc"
                // becomes "aa bb" and "cc". The length check lets a word wider than the limit
                // stand alone on an overlong line instead of leaving an empty line before it.
                if (current.Length > 0 && Raylib_cs.Raylib.MeasureTextEx(font, candidate, fontSize, fontSize * FontSpacingRatio).X > maxWidth)
                {
                    lines.Add(current);
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }
            // The loop only adds a line when the next word overflows it, so the last one is still
            // pending here.
            lines.Add(current);
        }
    }

    public void DrawSprite(SpriteRegion sprite, RectF rect, EngineColor tint, float degrees = 0f)
    {
        var (tex, src) = SpriteSource(sprite, sprite.Source);
        if (degrees == 0f)
        {
            DrawTexture(sprite.Texture, tex, src, ToRect(rect), Vector2.Zero, 0f, ToRl(tint));
            return;
        }
        var centre = new Rectangle(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f, rect.Width, rect.Height);
        DrawTexture(sprite.Texture, tex, src, centre, new Vector2(rect.Width * 0.5f, rect.Height * 0.5f), -degrees, ToRl(tint));
    }

    public void DrawNineSlice(SpriteRegion sprite, RectF rect, float screenBorder, EngineColor tint)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var s = sprite.Source;
        // This border is in the texture's pixels, while d below is its size on screen; the corners
        // are scaled from one to the other.
        var b = sprite.Border;
        // A rectangle smaller than two borders shrinks them alike, so corners stay round and never overlap.
        var d = MathF.Min(screenBorder, MathF.Min(rect.Width, rect.Height) * 0.5f);
        var c = ToRl(tint);
        var tex = SpriteTexture(sprite);
        ReadOnlySpan<float> sx = [s.X, s.X + b, s.Right - b, s.Right];
        ReadOnlySpan<float> sy = [s.Y, s.Y + b, s.Bottom - b, s.Bottom];
        // Four cut positions per axis bound three cells. A rectangle at 10 with width 100 and
        // border 12 is cut at 10, 22, 98 and 110, so the corners keep their size and the middle
        // stretches.
        ReadOnlySpan<float> dx = [rect.X, rect.X + d, rect.Right - d, rect.Right];
        ReadOnlySpan<float> dy = [rect.Y, rect.Y + d, rect.Bottom - d, rect.Bottom];
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            var w = dx[col + 1] - dx[col];
            var h = dy[row + 1] - dy[row];
            // When the borders use up the whole width or height, the middle cells have no size and
            // are skipped.
            if (w <= 0f || h <= 0f) continue;
            var src = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
            DrawTexture(sprite.Texture, tex, src, new Rectangle(dx[col], dy[row], w, h), Vector2.Zero, 0f, c);
        }
    }

    public void DrawFilledSprite(SpriteRegion sprite, RectF rect, EngineColor tint, FillMethod method, float amount, bool clockwise = true)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return;
        if (amount >= 1f)
        {
            DrawSprite(sprite, rect, tint);
            return;
        }
        var s = sprite.Source;
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                var (tex, src) = SpriteSource(sprite, s with { Width = s.Width * amount });
                DrawTexture(sprite.Texture, tex, src, ToRect(rect with { Width = rect.Width * amount }), Vector2.Zero, 0f, ToRl(tint));
                break;
            }
            case FillMethod.Vertical:
            {
                // Measured from the region's bottom edge: a region at Y 100 with height 40, filled
                // to 0.25, takes Y 130 and height 10. The destination below is cut in the same
                // way.
                var part = new RectF(s.X, s.Bottom - s.Height * amount, s.Width, s.Height * amount);
                var (tex, src) = SpriteSource(sprite, part);
                var dest = new RectF(rect.X, rect.Bottom - rect.Height * amount, rect.Width, rect.Height * amount);
                DrawTexture(sprite.Texture, tex, src, ToRect(dest), Vector2.Zero, 0f, ToRl(tint));
                break;
            }
            default:
            {
                var w = (float)sprite.Texture.Width;
                var h = (float)sprite.Texture.Height;
                // The fan needs the region as fractions of the whole texture: 64 pixels starting
                // at 128 in a 256 wide texture become 0.5 and 0.25.
                DrawRadial(sprite.Texture, textures.ColorOf(sprite.Texture), false, new RectF(s.X / w, s.Y / h, s.Width / w, s.Height / h), rect, tint, amount, clockwise);
                break;
            }
        }
    }

    private Texture2D SpriteTexture(SpriteRegion sprite)
    {
        var texture = sprite.Texture;
        var id = textures.ColorOf(texture);
        // The white texture is described as one pixel in size, because raylib divides the source
        // rectangle by the texture's size to get its coordinates.
        if (id == textures.White) return new Texture2D { Id = id, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return new Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    private (Texture2D, Rectangle) SpriteSource(SpriteRegion sprite, RectF part)
    {
        var tex = SpriteTexture(sprite);
        // A width of 1 that the sprite's own texture does not have means the white texture was
        // substituted, and the region's pixels do not apply to it.
        if (tex.Width == 1 && sprite.Texture.Width != 1) return (tex, new Rectangle(0, 0, 1, 1));
        return (tex, new Rectangle(part.X, part.Y, part.Width, part.Height));
    }

    public void PushClip(RectF rect)
    {
        // A nested clip can only narrow the one around it, so a child cannot draw outside its
        // parent.
        var clip = clips.Count > 0 ? clips.Peek().Intersect(rect) : rect;
        clips.Push(clip);
        ApplyClip(clip);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        // Raylib keeps a single scissor rectangle and no stack, so the enclosing clip has to be
        // set again.
        if (clips.Count > 0) ApplyClip(clips.Peek());
        else EndClip();
    }

    /// <summary>Ends any clip an overlay left open, so the next one starts unclipped.</summary>
    public void ResetClips()
    {
        if (clips.Count == 0) return;
        clips.Clear();
        EndClip();
    }

    private void ApplyClip(RectF r)
    {
        // The position is rounded down and the size up: 10.6 with width 20.2 gives 10 and 21. A
        // negative size becomes 0, which hides everything drawn under that clip.
        var (x, y, w, h) = ((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));
        Raylib_cs.Raylib.BeginScissorMode(x, y, w, h);
        Capture?.Clip(x, y, w, h);
    }

    private void EndClip()
    {
        Raylib_cs.Raylib.EndScissorMode();
        Capture?.ClipOff();
    }

    // Every 2D call goes through these, so a frame capture sees what the window library was asked to draw.
    private void DrawTexture(EngineTexture? source, Texture2D texture, Rectangle part, Rectangle dest, Vector2 origin, float degrees, RlColor color)
    {
        Raylib_cs.Raylib.DrawTexturePro(texture, part, dest, origin, degrees, color);
        // A draw that used the white texture is reported without a source, so the capture records
        // what was really shown.
        Capture?.Image(texture.Id == textures.White ? null : source, part, dest, origin, degrees, color);
    }

    private void DrawRectangle(Rectangle rect, Vector2 origin, float degrees, RlColor color)
    {
        if (degrees == 0f && origin == Vector2.Zero) Raylib_cs.Raylib.DrawRectangleRec(rect, color);
        else Raylib_cs.Raylib.DrawRectanglePro(rect, origin, degrees, color);
        Capture?.Rectangle(rect, origin, degrees, color);
    }

    private void DrawOutline(Rectangle rect, float thickness, RlColor color)
    {
        Raylib_cs.Raylib.DrawRectangleLinesEx(rect, thickness, color);
        Capture?.Outline(rect, thickness, color);
    }

    private void DrawLine(string line, Vector2 at, float fontSize, float spacing, RlColor color)
    {
        Raylib_cs.Raylib.DrawTextEx(font, line, at, fontSize, spacing, color);
        // Leaves before looking up the font data, which is needed only while a frame is being
        // captured.
        if (Capture?.Current is null) return;
        // Null tells the capture that the built-in font was used, also when a face has data but
        // failed to load.
        var trueType = ownsFont[(int)face] ? UiFonts.Get(face) : null;
        // The glyph size must match the one EnsureFonts loads the face with, or the captured text
        // would differ from the drawn text.
        Capture.Text(trueType, face == TextFace.Display ? DisplayGlyphSize : GlyphSize, Codepoints, line, at, fontSize, spacing, color);
    }

    /// <summary>The GPU texture and the source rectangle for a part (u, v in 0..1 from the top left).</summary>
    private (Texture2D, Rectangle) Source(EngineTexture texture, float u0, float v0, float u1, float v1)
    {
        // For a render texture the part is measured from the other end and its height is negative,
        // which makes raylib flip it: the bottom quarter (v 0.75 to 1) of a 100 pixel high one
        // becomes Y 0 and height -25.
        var id = textures.ColorOf(texture);
        var w = texture.Width;
        var h = texture.Height;
        var tex = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (id == textures.White) return (tex with { Width = 1, Height = 1 }, new Rectangle(0, 0, 1, 1));
        // Render textures are stored bottom row first.
        if (texture is RenderTexture) return (tex, new Rectangle(u0 * w, (1f - v1) * h, (u1 - u0) * w, -(v1 - v0) * h));
        return (tex, new Rectangle(u0 * w, v0 * h, (u1 - u0) * w, (v1 - v0) * h));
    }

    private static Rectangle ToRect(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    private static RlColor ToRl(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Values outside 0..1 are clamped after scaling: 0.5 gives 128, and 1.2 gives 306, which
    /// becomes 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private void UnloadFonts()
    {
        for (var i = 0; i < fonts.Length; i++)
        {
            if (ownsFont[i]) Raylib_cs.Raylib.UnloadFont(fonts[i]);
            // Clearing the flag keeps a second call from unloading the same font twice. The array
            // still holds the dead handles until EnsureFonts refills it.
            ownsFont[i] = false;
        }
    }

    /// <summary>
    /// Unloading frees GL textures, so this has to run before the window closes, and no text may be
    /// drawn afterwards. The GpuTextures passed in is left to its owner.
    /// </summary>
    public void Dispose() => UnloadFonts();
}
