/*
 * Appends one PaintCall per drawing or clip call to a list, so a check can read back what was
 * drawn and in what order. A stack of clip rectangles runs beside the list and is changed only by
 * PushClip and PopClip. Draw methods don't consult it, so recorded rectangles are as passed, not
 * cut to the clip. Measuring text leaves no record.
 */
using System.Numerics;
using Kivo.Engine.Rendering;

namespace Kivo.Engine.UI;

/// <summary>
/// A painter that draws nothing and writes down every call, for tests and headless checks of what
/// a canvas would draw. Text is measured with <see cref="TextMetrics"/>.
/// </summary>
public sealed class RecordingPainter : IPainter2D
{
    /// <summary>
    /// Each entry is already cut to the ones below it, so the top alone is the clip in force.
    /// </summary>
    private readonly Stack<RectF> clips = new();

    public RecordingPainter(float width = 1280, float height = 720)
    {
        ScreenSize = new Vector2(width, height);
    }

    public Vector2 ScreenSize { get; set; }

    public List<PaintCall> Calls { get; } = new();

    public int ClipDepth => clips.Count;

    /// <summary>
    /// Leaves the clip stack alone, so a clip still open keeps counting in ClipDepth.
    /// </summary>
    public void Clear() => Calls.Clear();

    public void FillRect(RectF rect, Color color) => Calls.Add(new PaintCall(PaintKind.FillRect, rect, color));

    public void DrawRectOutline(RectF rect, float thickness, Color color) => Calls.Add(new PaintCall(PaintKind.Outline, rect, color) { Amount = thickness });

    public void DrawImage(Texture? texture, RectF rect, Color tint) => Calls.Add(new PaintCall(PaintKind.Image, rect, tint) { Texture = texture });

    /// <summary>
    /// Shares its kind with DrawImage; only a non-zero Angle tells them apart.
    /// </summary>
    public void DrawImageRotated(Texture? texture, RectF rect, Color tint, float degrees) =>
        Calls.Add(new PaintCall(PaintKind.Image, rect, tint) { Texture = texture, Angle = degrees });

    public void DrawFilledImage(Texture? texture, RectF rect, Color tint, FillMethod method, float amount, bool clockwise = true) =>
        Calls.Add(new PaintCall(PaintKind.FilledImage, rect, tint) { Texture = texture, Method = method, Amount = amount });

    public void DrawText(string text, RectF rect, float fontSize, Color color, TextAlignment alignment, bool wrap) =>
        Calls.Add(new PaintCall(PaintKind.Text, rect, color) { Text = text, Amount = fontSize, Alignment = alignment });

    public void DrawText(string text, RectF rect, float fontSize, Color color, TextAlignment alignment, bool wrap, in TextLook look) =>
        Calls.Add(new PaintCall(PaintKind.Text, rect, color) { Text = text, Amount = fontSize, Alignment = alignment, Look = look });

    public Vector2 MeasureText(string text, float fontSize) => TextMetrics.Measure(text, fontSize);

    public Vector2 MeasureText(string text, float fontSize, TextFace face) => TextMetrics.Measure(text, fontSize, face);

    public void DrawSprite(SpriteRegion sprite, RectF rect, Color tint, float degrees = 0f) =>
        Calls.Add(new PaintCall(PaintKind.Sprite, rect, tint) { Texture = sprite.Texture, Sprite = sprite, Angle = degrees });

    /// <summary>
    /// Amount is in screen units: an Image with SliceSize 12 at FontScale 2 records 24.
    /// </summary>
    public void DrawNineSlice(SpriteRegion sprite, RectF rect, float screenBorder, Color tint) =>
        Calls.Add(new PaintCall(PaintKind.NineSlice, rect, tint) { Texture = sprite.Texture, Sprite = sprite, Amount = screenBorder });

    /// <summary>
    /// Image comes here only for amounts strictly between 0 and 1; a full one records Sprite or
    /// NineSlice instead.
    /// </summary>
    public void DrawFilledSprite(SpriteRegion sprite, RectF rect, Color tint, FillMethod method, float amount, bool clockwise = true) =>
        Calls.Add(new PaintCall(PaintKind.FilledSprite, rect, tint) { Texture = sprite.Texture, Sprite = sprite, Method = method, Amount = amount });

    public void PushClip(RectF rect)
    {
        // Pushing (0, 0, 100, 100) then (50, 50, 100, 100) leaves (50, 50, 50, 50) on top, while
        // the list keeps the second rectangle whole.
        clips.Push(clips.Count > 0 ? clips.Peek().Intersect(rect) : rect);
        Calls.Add(new PaintCall(PaintKind.PushClip, rect, default));
    }

    public void PopClip()
    {
        // Throws before recording, so an unmatched pop adds nothing to Calls.
        if (clips.Count == 0) throw new InvalidOperationException("PopClip without a matching PushClip");
        clips.Pop();
        Calls.Add(new PaintCall(PaintKind.PopClip, default, default));
    }
}
