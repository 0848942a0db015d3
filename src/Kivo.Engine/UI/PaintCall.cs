using Kivo.Engine.Rendering;

namespace Kivo.Engine.UI;

/// <summary>One call a <see cref="RecordingPainter"/> received.</summary>
public sealed record PaintCall(PaintKind Kind, RectF Rect, Color Color)
{
    public Texture? Texture { get; init; }

    public string? Text { get; init; }

    /// <summary>Fill amount, font size or outline thickness, by kind.</summary>
    public float Amount { get; init; }

    public FillMethod Method { get; init; }

    public TextAlignment Alignment { get; init; }

    public float Angle { get; init; }

    /// <summary>The atlas cell of a sprite call.</summary>
    public SpriteRegion? Sprite { get; init; }

    /// <summary>The face, outline and shadow of a text call.</summary>
    public TextLook Look { get; init; }
}
