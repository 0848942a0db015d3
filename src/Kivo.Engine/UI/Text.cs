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

    /// <summary>Size of the text on one line in canvas units, by the deterministic fallback metric.</summary>
    public System.Numerics.Vector2 PreferredSize => TextMetrics.Measure(content, fontSize);

    protected internal override void Render(IPainter2D painter, in GraphicDrawArgs args)
    {
        if (content.Length == 0) return;
        var c = DrawColor(args);
        if (c.A <= 0f) return;
        painter.DrawText(content, args.Screen, fontSize * args.FontScale, c, Alignment, Wrap);
    }

    public override string ToString() => $"{Name} (Text \"{content}\")";
}
