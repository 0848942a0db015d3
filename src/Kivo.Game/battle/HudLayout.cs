using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>
/// Lays the battle's HUD out from its row definition (<see cref="HudRow"/>: edge, corner, line,
/// widgets) with <see cref="HudRowLayout"/>, whenever the canvas size, the developer panels or a
/// widget's size or visibility changes: so every window shape and UI scale gets a layout in which
/// nothing covers anything. The notices stack follows the band of rows at the bottom edge, the
/// developer command column stands between the bands at the top and the bottom. It looks again late in each frame and as any canvas begins a
/// layout; nothing is laid out again while nothing changed.
/// </summary>
public sealed class HudLayout : Behaviour
{
    /// <summary>The canvas whose size the rows share (all the battle's canvases scale alike).</summary>
    [Wired]
    public Canvas? canvas;

    /// <summary>The stack of notices at the bottom centre: its bottom edge stands above the bottom rows.</summary>
    public RectTransform? notices;

    /// <summary>The developer command column at the left edge: it ends above the bottom rows.</summary>
    public RectTransform? commandColumn;

    /// <summary>The height of a one-line lasting notice, which toasts keep clear of.</summary>
    public const float LastingNoticeHeight = 40f;

    /// <summary>Room the right column of the developer panels takes while it is shown.</summary>
    public float developerColumnInset = 192f;

    [RuntimeState] private readonly List<HudRow> rows = new();
    [RuntimeState] private DebugPanelToggle? panels;
    [RuntimeState] private HudRowLayout.Placed[] placed = [];
    private int shownSignature;
    private int layouts;

    public IReadOnlyList<HudRow> Rows => rows;

    /// <summary>Times the HUD was laid out (for tests: nothing changed, nothing laid out).</summary>
    public int Layouts => layouts;

    /// <summary>Where each row went at the last layout, in the order of <see cref="Rows"/>.</summary>
    public IReadOnlyList<HudRowLayout.Placed> Placed => placed;

    /// <summary>Canvas units the bottom rows reach up from the bottom edge, at the last layout.</summary>
    public float BottomBand { get; private set; }

    public void Add(HudRow row)
    {
        ArgumentNullException.ThrowIfNull(row);
        rows.Add(row);
        shownSignature = 0;
    }

    public bool PanelsShown => panels is not null && panels.IsAlive && panels.panel is { ActiveInHierarchy: true };

    protected override void OnFirstFrame()
    {
        panels = World.FindFirst<DebugPanelToggle>(includeInactive: true);
        Arrange();
    }

    protected override void OnEnabled() => Canvas.LayingOut += OnCanvasLayingOut;

    protected override void OnDisabled() => Canvas.LayingOut -= OnCanvasLayingOut;

    // Late, after Tab and whatever showed or hid a widget this frame, so the HUD moves in that frame.
    protected override void OnLateFrame() => ArrangeIfChanged();

    // Also before any canvas lays its widgets out (a check of another window size, say).
    private void OnCanvasLayingOut(Canvas laidOut) => ArrangeIfChanged();

    private void ArrangeIfChanged()
    {
        if (canvas is not null && canvas.IsAlive && Signature() != shownSignature) Arrange();
    }

    /// <summary>Lays the rows out now.</summary>
    public void Arrange()
    {
        if (canvas is null) return;
        var size = canvas.Size;
        var shapes = new HudRowShape[rows.Count];
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var sizes = new List<Vector2>(row.Items.Length);
            foreach (var item in row.Items)
                if (item.SceneObject.ActiveSelf) sizes.Add(item.SizeDelta);
            shapes[i] = new HudRowShape(row.Edge, row.Align, row.Line, sizes, row.ClearsDeveloperColumn);
        }
        placed = HudRowLayout.Arrange(shapes, size, PanelsShown ? developerColumnInset : 0f);
        for (var i = 0; i < rows.Count; i++)
        {
            var k = 0;
            foreach (var item in rows[i].Items)
                if (item.SceneObject.ActiveSelf) Put(item, placed[i].Items[k++]);
        }
        BottomBand = HudRowLayout.BandHeight(HudEdge.Bottom, shapes, placed, size, 0f, size.X);
        if (notices is not null)
            notices.AnchoredPosition = new Vector2(notices.AnchoredPosition.X, BottomBand + HudRowLayout.LineGap * 2f);
        // A toast stands above the notices stack with one lasting notice in it.
        Kivo.DesktopToaster.KeepClearBelow = BottomBand + HudRowLayout.LineGap * 2f + LastingNoticeHeight + HudRowLayout.LineGap;
        if (commandColumn is not null)
        {
            var (left, right) = (commandColumn.OffsetMin.X, commandColumn.OffsetMax.X);
            commandColumn.OffsetMin = new Vector2(left, HudRowLayout.BandHeight(HudEdge.Bottom, shapes, placed, size, left, right) + HudRowLayout.LineGap);
            commandColumn.OffsetMax = new Vector2(right, -(HudRowLayout.BandHeight(HudEdge.Top, shapes, placed, size, left, right) + HudRowLayout.LineGap));
        }
        shownSignature = Signature();
        layouts++;
    }

    // The widget's centre from the canvas's top-left corner, y down, as an anchored position.
    private static void Put(RectTransform item, RectF at)
    {
        var topLeft = new Vector2(0f, 1f);
        item.AnchorMin = topLeft;
        item.AnchorMax = topLeft;
        item.Pivot = new Vector2(0.5f, 0.5f);
        item.AnchoredPosition = new Vector2(at.X + at.Width * 0.5f, -(at.Y + at.Height * 0.5f));
    }

    // What the layout depends on, folded into one number without allocating.
    private int Signature()
    {
        var hash = new HashCode();
        if (canvas is not null) hash.Add(canvas.Size);
        hash.Add(PanelsShown);
        foreach (var row in rows)
            foreach (var item in row.Items)
            {
                var shown = item.IsAlive && item.SceneObject.ActiveSelf;
                hash.Add(shown);
                if (shown) hash.Add(item.SizeDelta);
            }
        var signature = hash.ToHashCode();
        return signature == 0 ? 1 : signature;
    }
}
