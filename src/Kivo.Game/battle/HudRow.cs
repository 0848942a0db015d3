using Kivo.Engine.UI;

/// <summary>
/// One row of the HUD's definition (<see cref="HudLayout"/>): a name for messages, the edge and
/// corner it starts from, the line it would like, and its widgets in order from the corner
/// inwards. Each widget keeps its own size; a hidden one takes no room. A widget's parent must
/// fill its canvas (the canvas itself or a stretched holder).
/// </summary>
public sealed class HudRow
{
    public HudRow(string name, HudEdge edge, HudAlign align, int line, params RectTransform?[] items)
    {
        Name = name;
        Edge = edge;
        Align = align;
        Line = line;
        Items = items.Where(i => i is not null).Select(i => i!).ToArray();
    }

    public string Name { get; }

    public HudEdge Edge { get; }

    public HudAlign Align { get; }

    public int Line { get; }

    public RectTransform[] Items { get; }

    /// <summary>Moves left of the developer panels' right column while that is shown (rows at the right corner high on the screen).</summary>
    public bool ClearsDeveloperColumn { get; init; }

    public override string ToString() => $"{Name} ({Edge} {Align}, line {Line})";
}
