using System.Numerics;

namespace Kivo.Engine.Rendering;

/// <summary>
/// Screen-space drawing for the UI, in pixels with y down. The desktop backend draws for real;
/// tests use a recording painter. Calls are only valid inside an overlay's draw.
/// </summary>
public interface IPainter2D
{
    Vector2 ScreenSize { get; }

    void FillRect(RectF rect, Color color);

    void DrawRectOutline(RectF rect, float thickness, Color color);

    /// <summary>Draws a texture (null = plain colour) stretched over <paramref name="rect"/>, tinted.</summary>
    void DrawImage(Texture? texture, RectF rect, Color tint);

    /// <summary>Draws only the filled part of an image: <paramref name="amount"/> in 0..1.</summary>
    void DrawFilledImage(Texture? texture, RectF rect, Color tint, FillMethod method, float amount, bool clockwise = true);

    /// <summary>
    /// Draws a texture over <paramref name="rect"/> turned by <paramref name="degrees"/> about its
    /// centre (counter-clockwise on screen for positive angles). Painters that cannot rotate
    /// draw it unrotated.
    /// </summary>
    void DrawImageRotated(Texture? texture, RectF rect, Color tint, float degrees) => DrawImage(texture, rect, tint);

    void DrawText(string text, RectF rect, float fontSize, Color color, TextAlignment alignment, bool wrap);

    /// <summary>
    /// Draws text in a face, with the outline and shadow of <paramref name="look"/>. Painters
    /// with one plain font draw it as <see cref="DrawText"/> does.
    /// </summary>
    void DrawText(string text, RectF rect, float fontSize, Color color, TextAlignment alignment, bool wrap, in TextLook look) =>
        DrawText(text, rect, fontSize, color, alignment, wrap);

    /// <summary>Size in pixels of one line of text at a font size.</summary>
    Vector2 MeasureText(string text, float fontSize);

    /// <summary>Size in pixels of one line of text in a face (painters with one font measure it as <see cref="MeasureText(string, float)"/>).</summary>
    Vector2 MeasureText(string text, float fontSize, TextFace face) => MeasureText(text, fontSize);

    /// <summary>Draws one atlas cell stretched over <paramref name="rect"/>, turned by <paramref name="degrees"/> as <see cref="DrawImageRotated"/>.</summary>
    void DrawSprite(SpriteRegion sprite, RectF rect, Color tint, float degrees = 0f) =>
        DrawImageRotated(sprite.Texture, rect, tint, degrees);

    /// <summary>
    /// Draws a cell as a nine-slice: its border keeps its shape at <paramref name="screenBorder"/>
    /// pixels (corners are never stretched), edges stretch along and the middle fills the rest.
    /// </summary>
    void DrawNineSlice(SpriteRegion sprite, RectF rect, float screenBorder, Color tint) => DrawSprite(sprite, rect, tint);

    /// <summary>Draws the filled part of an atlas cell, as <see cref="DrawFilledImage"/> does for a whole texture.</summary>
    void DrawFilledSprite(SpriteRegion sprite, RectF rect, Color tint, FillMethod method, float amount, bool clockwise = true) =>
        DrawFilledImage(sprite.Texture, rect, tint, method, amount, clockwise);

    /// <summary>Limits drawing to a rectangle (nested clips intersect) until the matching pop.</summary>
    void PushClip(RectF rect);

    void PopClip();
}
