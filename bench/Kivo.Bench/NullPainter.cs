/*
 * Accepts drawing calls and discards them without keeping state, so clip pushes and pops are not
 * matched against each other; the two queries return fixed values.
 */
using System.Numerics;
using Kivo.Engine.Rendering;

namespace Kivo.Bench;

/// <summary>A painter that draws nothing, so UI benchmarks time layout and drawing calls alone.</summary>
internal sealed class NullPainter : IPainter2D
{
    public Vector2 ScreenSize => new(1280, 720);

    public void FillRect(RectF rect, Color color) { }

    public void DrawRectOutline(RectF rect, float thickness, Color color) { }

    public void DrawImage(Texture? texture, RectF rect, Color tint) { }

    public void DrawFilledImage(Texture? texture, RectF rect, Color tint, FillMethod method, float amount, bool clockwise = true) { }

    public void DrawText(string text, RectF rect, float fontSize, Color color, TextAlignment alignment, bool wrap) { }

    /// <summary>
    /// Text measures zero by zero whatever its length or font size, so layout built on this size
    /// gets no extent from text.
    /// </summary>
    public Vector2 MeasureText(string text, float fontSize) => Vector2.Zero;

    public void PushClip(RectF rect) { }

    public void PopClip() { }
}
