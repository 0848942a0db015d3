using Kivo.Engine.Rendering;

namespace Kivo.Engine.UI;

/// <summary>A label: text in a colour at a font size (canvas units), aligned in its rectangle, wrapped or on one line.</summary>
public sealed class Text : Graphic
{
    private string content = "";
    private float fontSize = 24f;

    public Text()
    {
        Color = Color.Black;
    }

    public string Content
    {
        get => content;
        set => content = value ?? "";
    }

    public float FontSize
    {
        get => fontSize;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Font size must be positive, got {value}");
            fontSize = value;
        }
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Break lines at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>The typeface: body text, or the heavier display face of titles and numbers.</summary>
    public TextFace Face { get; set; }

    /// <summary>An outline around every glyph (clear: none), <see cref="OutlineWidth"/> canvas units wide.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    public float OutlineWidth { get; set; }

    /// <summary>A drop shadow (clear: none), moved by <see cref="ShadowOffset"/> canvas units (y up).</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    public System.Numerics.Vector2 ShadowOffset { get; set; } = new(0f, -2f);

    /// <summary>
    /// Shrinks the font, down to this share of <see cref="FontSize"/>, while one unwrapped line is
    /// wider than its rectangle (1: never shrinks).
    /// </summary>
    public float MinFitScale
    {
        get => minFitScale;
        set => minFitScale = Math.Clamp(float.IsFinite(value) ? value : 1f, 0.3f, 1f);
    }

    private float minFitScale = 1f;

    /// <summary>The font size the text is set at in a rectangle this many canvas units wide, after any shrinking to fit.</summary>
    public float FittedFontSize(float width)
    {
        if (minFitScale >= 1f || Wrap || content.Length == 0 || !(width > 0f)) return fontSize;
        var needed = TextMetrics.Measure(content, fontSize, Face).X + OutlineWidth * 2f;
        if (needed <= width) return fontSize;
        return fontSize * MathF.Max(minFitScale, width / needed);
    }

    /// <summary>Size of the text on one line in canvas units, by the deterministic fallback metric.</summary>
    public System.Numerics.Vector2 PreferredSize => TextMetrics.Measure(content, fontSize);

    /// <summary>Size of the text on one line in canvas units in its face, measured by the installed font where there is one.</summary>
    public System.Numerics.Vector2 MeasuredSize => TextMetrics.Measure(content, fontSize, Face);

    protected internal override void Render(IPainter2D painter, in GraphicDrawArgs args)
    {
        if (content.Length == 0) return;
        var c = DrawColor(args);
        if (c.A <= 0f) return;
        var unit = args.FontScale;
        var size = (args.FontScale > 0f ? FittedFontSize(args.Screen.Width / unit) : fontSize) * unit;
        var fade = c.A;
        var look = new TextLook(Face, OutlineColor with { A = OutlineColor.A * fade }, OutlineWidth * unit,
            ShadowColor with { A = ShadowColor.A * fade }, new System.Numerics.Vector2(ShadowOffset.X, -ShadowOffset.Y) * unit);
        painter.DrawText(content, args.Screen, size, c, Alignment, Wrap, look);
    }

    public override string ToString() => $"{Name} (Text \"{content}\")";
}
