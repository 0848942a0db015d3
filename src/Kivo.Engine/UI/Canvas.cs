using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Rendering;

namespace Kivo.Engine.UI;

/// <summary>
/// A screen-space layer of widgets drawn over the 3D frame. Layout happens in canvas units of a
/// reference resolution (1280×720 by default) scaled to the real screen, so a window of another
/// size shows the same layout bigger or smaller; <see cref="MatchWidthOrHeight"/> blends between
/// following the width (0) and the height (1). Canvases draw and take pointer input in
/// <see cref="SortOrder"/> (higher on top). While enabled a canvas is an overlay of the world's
/// render registry and is known to the <see cref="EventSystem"/>.
/// </summary>
public sealed class Canvas : Behaviour, IOverlay
{
    [RuntimeState]
    private readonly List<UINode> nodes = new(64);
    private int sortOrder;
    private Vector2 referenceResolution = new(1280, 720);
    private float match = 0.5f;
    [RuntimeState]
    private int layoutCount;
    private Vector2 minimumSize;
    // Per host, as the rest of the engine's state, so worlds side by side keep their own size.
    private static readonly HostLocal<float> uiScale = new(static () => 1f);
    private static readonly HostLocal<Action<Canvas>?> layingOut = new(static () => null);

    /// <summary>
    /// The player's interface size, multiplied into every canvas's scale (1 = 100 %; kept within
    /// 0.5 to 2). A canvas with a <see cref="MinimumSize"/> grows only as far as that still fits.
    /// </summary>
    public static float UiScale
    {
        get => uiScale.Value;
        set => uiScale.Value = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    /// <summary>
    /// The least room, in canvas units, that this canvas's layout needs: the interface size never
    /// makes the canvas smaller than this (zero: no limit). It never shrinks below 100 % either.
    /// </summary>
    public Vector2 MinimumSize
    {
        get => minimumSize;
        set
        {
            if (!(value.X >= 0) || !(value.Y >= 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentException($"Minimum size of '{Name}' must be finite and not negative, got {value}");
            minimumSize = value;
        }
    }

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            if (IsActiveAndEnabled)
            {
                World.GetSystem<RenderRegistry>().OverlayOrderChanged();
                World.GetSystem<EventSystem>().CanvasOrderChanged();
            }
        }
    }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentException($"Reference resolution of '{Name}' must be positive, got {value}");
            referenceResolution = value;
        }
    }

    /// <summary>0 scales with the screen width, 1 with the height; between blends them (logarithmically).</summary>
    public float MatchWidthOrHeight
    {
        get => match;
        set => match = MathEx.Clamp01(value);
    }

    public bool Visible => IsActiveAndEnabled;

    /// <summary>Screen size in pixels (the world's input state keeps it current).</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var s = SceneObject.World.Input.ScreenSize;
            return new Vector2(MathF.Max(1f, s.X), MathF.Max(1f, s.Y));
        }
    }

    /// <summary>Screen pixels per canvas unit: the screen's fit to the reference resolution, times the interface size as far as the minimum size allows.</summary>
    public float ScaleFactor
    {
        get
        {
            var s = ScreenSize;
            var w = MathF.Log2(s.X / referenceResolution.X);
            var h = MathF.Log2(s.Y / referenceResolution.Y);
            var fit = MathF.Pow(2f, w + (h - w) * match);
            var size = uiScale.Value;
            if (size == 1f) return fit;
            var scaled = fit * size;
            if (minimumSize.X > 0f) scaled = MathF.Min(scaled, s.X / minimumSize.X);
            if (minimumSize.Y > 0f) scaled = MathF.Min(scaled, s.Y / minimumSize.Y);
            return size > 1f ? MathF.Max(fit, scaled) : scaled;
        }
    }

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Times the widgets were laid out (for tests and read-outs).</summary>
    public int LayoutCount => layoutCount;

    internal int NodeCount => nodes.Count;

    internal UINode NodeAt(int i) => nodes[i];

    /// <summary>The graphics of the last layout in draw order, for checks of what the canvas shows (a list made per call).</summary>
    public List<DrawnGraphic> Drawn()
    {
        var drawn = new List<DrawnGraphic>(nodes.Count);
        foreach (var n in nodes)
            if (n.Kind == UINodeKind.Graphic && n.Graphic is { } g) drawn.Add(new DrawnGraphic(g, n.Screen, n.Alpha, n.Clipped));
        return drawn;
    }

    protected internal override void OnCreated()
    {
        if (GetComponent<RectTransform>() is null) SceneObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnabled()
    {
        World.GetSystem<RenderRegistry>().AddOverlay(this);
        World.GetSystem<EventSystem>().AddCanvas(this);
    }

    protected internal override void OnDisabled()
    {
        World.GetSystem<RenderRegistry>().RemoveOverlay(this);
        World.GetSystem<EventSystem>().RemoveCanvas(this);
    }

    /// <summary>The frame of the canvas's own rectangle: the whole canvas.</summary>
    internal UIFrame RootFrame(RectTransform rt)
    {
        var size = Size;
        return new UIFrame(rt.Pivot * size, Vector2.One, 0f, size, rt.Pivot);
    }

    /// <summary>
    /// Raised as any canvas begins a layout, before a widget is placed: for layouts that place
    /// widgets across canvases from the screen's size (a HUD's rows), so every layout, also one
    /// asked for outside the frame, sees them in their places for that size.
    /// </summary>
    public static event Action<Canvas>? LayingOut
    {
        add => layingOut.Value += value;
        remove => layingOut.Value -= value;
    }

    /// <summary>Lays out every active widget under the canvas and lists them in draw order.</summary>
    public void Layout()
    {
        layingOut.Value?.Invoke(this);
        nodes.Clear();
        layoutCount++;
        var rt = RectTransform;
        var scale = ScaleFactor;
        var height = ScreenSize.Y;
        Walk(rt, RootFrame(rt), scale, height, 1f, true, true, default, false, true);
    }

    private void Walk(RectTransform rt, in UIFrame frame, float scale, float height, float alpha, bool interactable, bool blocks, RectF clip, bool clipped, bool isRoot)
    {
        var obj = rt.SceneObject;
        var screen = frame.ToScreen(scale, height);
        RectMask? mask = null;
        LayoutGroup? layout = null;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is AlphaGroup { IsActiveAndEnabled: true } g)
            {
                if (g.IgnoreParentGroups)
                {
                    alpha = 1f;
                    interactable = true;
                    blocks = true;
                }
                alpha *= g.Alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
            }
            else if (components[i] is Selectable { IsActiveAndEnabled: true, DisabledAlpha: < 1f } control && control.State(interactable) == SelectionState.Disabled)
            {
                alpha *= control.DisabledAlpha;
            }
        }
        rt.canvas = this;
        rt.lastFrame = frame;
        rt.lastScreenRect = screen;
        rt.lastAlpha = alpha;
        rt.lastInteractable = interactable;
        rt.layoutStamp = layoutCount;
        var fontScale = scale * MathF.Abs(frame.Scale.Y);
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic { IsActiveAndEnabled: true } gr:
                    nodes.Add(new UINode
                    {
                        Kind = UINodeKind.Graphic, Graphic = gr, Screen = screen, Clip = clip, Clipped = clipped,
                        Alpha = alpha, FontScale = fontScale, Angle = frame.Angle, Interactable = interactable, BlocksRaycasts = blocks,
                    });
                    break;
                case RectMask { IsActiveAndEnabled: true } m:
                    mask = m;
                    break;
                case LayoutGroup { IsActiveAndEnabled: true } l:
                    layout = l;
                    break;
            }
        }
        if (mask is not null)
        {
            clip = clipped ? clip.Intersect(screen) : screen;
            clipped = true;
            nodes.Add(new UINode { Kind = UINodeKind.PushClip, Clip = clip, Clipped = true });
        }
        layout?.Arrange(rt, frame.Size);
        var children = rt.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveInHierarchy) continue;
            var childRect = child.GetComponent<RectTransform>();
            if (childRect is null || !childRect.Enabled) continue;
            if (child.GetComponent<Canvas>() is { Enabled: true }) continue; // drawn by itself
            Walk(childRect, childRect.ChildFrame(frame), scale, height, alpha, interactable, blocks, clip, clipped, false);
        }
        if (mask is not null) nodes.Add(new UINode { Kind = UINodeKind.PopClip });
    }

    public void Draw(IPainter2D painter)
    {
        Layout();
        for (var i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            switch (n.Kind)
            {
                case UINodeKind.Graphic:
                    if (n.Alpha <= 0f || n.Screen.Width <= 0f && n.Screen.Height <= 0f) break;
                    if (n.Clipped && (n.Screen.Intersect(n.Clip).Width <= 0 || n.Screen.Intersect(n.Clip).Height <= 0)) break;
                    n.Graphic!.Render(painter, new GraphicDrawArgs(n.Screen, n.Alpha, n.FontScale, n.Angle, n.Interactable));
                    break;
                case UINodeKind.PushClip:
                    painter.PushClip(n.Clip);
                    break;
                case UINodeKind.PopClip:
                    painter.PopClip();
                    break;
            }
        }
    }

    /// <summary>
    /// The top-most raycast-target graphic under a screen point in the last layout, or none.
    /// Alpha groups that do not block raycasts hide their subtree from the pointer; clips apply.
    /// </summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (n.Kind != UINodeKind.Graphic || !n.BlocksRaycasts) continue;
            var g = n.Graphic!;
            if (!g.RaycastTarget || !g.IsAlive) continue;
            if (!n.Screen.Contains(screenPoint)) continue;
            if (n.Clipped && !n.Clip.Contains(screenPoint)) continue;
            return g;
        }
        return null;
    }
}
