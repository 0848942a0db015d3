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

    /// <summary>Size in pixels of one line of text at a font size.</summary>
    Vector2 MeasureText(string text, float fontSize);

    /// <summary>Limits drawing to a rectangle (nested clips intersect) until the matching pop.</summary>
    void PushClip(RectF rect);

    void PopClip();
}
