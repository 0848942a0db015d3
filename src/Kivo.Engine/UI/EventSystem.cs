using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Input;

namespace Kivo.Engine.UI;

/// <summary>
/// Routes the pointer to widgets at the start of each frame, before any frame callback: each
/// touch (the mouse is finger 0) goes to the top-most raycast-target graphic across the enabled
/// canvases, highest sort order first; down, up, click, drag, wheel and hover events go to the
/// nearest handler on that graphic's object or its ancestors. <see cref="IsPointerOverUI"/> tells
/// game code that a touch belongs to the UI, so a tap on a button does not also act in the world.
/// </summary>
public sealed class EventSystem : WorldSystem
{
    private static readonly FramePhase[] PhaseList = [FramePhase.FrameStart];
    private readonly List<Canvas> canvases = new();
    private readonly List<PointerState> pointers = new();
    private readonly PointerEventData hoverData = new();
    private IPointerHoverHandler? hovered;
    private bool mouseOverUI;
    private bool canvasesSorted = true;

    public override IReadOnlyList<FramePhase> Phases => PhaseList;

    /// <summary>After the routing of stage loads; before the frame callbacks.</summary>
    public override int Order => 100;

    /// <summary>Movement in pixels before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Canvases known to the pointer, top-most first.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return canvases;
        }
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvases.Add(canvas);
        canvasesSorted = false;
    }

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    internal void CanvasOrderChanged() => canvasesSorted = false;

    /// <summary>
    /// Whether the finger is over a raycast-target widget, as routed this frame. Finger 0 without
    /// a touch is the mouse pointer hovering.
    /// </summary>
    public bool IsPointerOverUI(int fingerId = 0)
    {
        for (var i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (p.FingerId == fingerId && p.SeenThisFrame) return p.OverUI;
        }
        return fingerId == 0 && mouseOverUI;
    }

    /// <summary>Whether a screen point is over a raycast-target widget now (lays the canvases out first).</summary>
    public bool IsPointOverUI(Vector2 screenPoint)
    {
        LayoutAll();
        return Raycast(screenPoint) is not null;
    }

    /// <summary>The top-most raycast-target graphic under a screen point in the last layout.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        SortCanvases();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            var hit = c.Raycast(screenPoint);
            if (hit is not null) return hit;
        }
        return null;
    }

    protected internal override void Run(FramePhase phase)
    {
        if (canvases.Count == 0 && pointers.Count == 0 && hovered is null)
        {
            mouseOverUI = false;
            return;
        }
        LayoutAll();
        var input = World.Input;
        for (var i = 0; i < pointers.Count; i++) pointers[i].SeenThisFrame = false;
        for (var i = 0; i < input.TouchCount; i++) Route(input.GetTouch(i));
        // A finger that vanished without an end phase is released without a click.
        for (var i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (p.SeenThisFrame || !p.Pressed) continue;
            Cancel(p);
        }
        RouteHover(input.PointerPosition);
        if (input.ScrollDelta != 0f) RouteScroll(input.PointerPosition, input.ScrollDelta);
    }

    private void LayoutAll()
    {
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled) canvases[i].Layout();
    }

    private void SortCanvases()
    {
        if (canvasesSorted) return;
        // Stable insertion sort, highest sort order first; among equals the later drawn (later added) first.
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && canvases[j].SortOrder <= c.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
        canvasesSorted = true;
    }

    private PointerState StateFor(int fingerId)
    {
        for (var i = 0; i < pointers.Count; i++)
            if (pointers[i].FingerId == fingerId) return pointers[i];
        var s = new PointerState { FingerId = fingerId };
        s.Data.FingerId = fingerId;
        pointers.Add(s);
        return s;
    }

    private void Route(in Touch touch)
    {
        var p = StateFor(touch.FingerId);
        p.SeenThisFrame = true;
        var hit = Raycast(touch.Position);
        p.OverUI = hit is not null;
        var data = p.Data;
        data.Delta = touch.Position - data.Position;
        data.Position = touch.Position;
        data.Hit = hit;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (p.Pressed) Cancel(p);
                Press(p, hit, touch.Position);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (!p.Pressed)
                {
                    // A press this system did not see begin (it started before the first canvas); treat it as new.
                    Press(p, hit, touch.Position);
                    break;
                }
                Move(p);
                break;
            case TouchPhase.Ended:
                if (p.Pressed)
                {
                    Move(p);
                    Lift(p, hit, click: true);
                }
                break;
            case TouchPhase.Canceled:
                if (p.Pressed) Cancel(p);
                break;
        }
    }

    private void Press(PointerState p, Graphic? hit, Vector2 position)
    {
        p.Release();
        p.Pressed = true;
        p.Data.PressPosition = position;
        p.Data.Delta = Vector2.Zero;
        if (hit is null) return;
        var obj = hit.SceneObject;
        p.PressHandler = FindHandler<IPointerPressHandler>(obj);
        p.ClickHandler = FindHandler<IPointerClickHandler>(obj);
        p.DragHandler = FindHandler<IDragHandler>(obj);
        p.EligibleForClick = p.ClickHandler is not null;
        if (p.PressHandler is { } h) Dispatch(h, p.Data, static (x, d) => x.OnPointerDown(d));
    }

    private void Move(PointerState p)
    {
        var data = p.Data;
        if (p.ActiveDrag is null && p.DragHandler is not null && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
        {
            p.ActiveDrag = p.DragHandler;
            data.Dragging = true;
            Dispatch(p.ActiveDrag, data, static (x, d) => x.OnBeginDrag(d));
            // A drag taken by another widget (a scroll view under a button) ends the press and its click.
            if (!ReferenceEquals(p.ActiveDrag, p.ClickHandler) || !ReferenceEquals(p.ActiveDrag, p.PressHandler))
            {
                if (p.PressHandler is { } h && !ReferenceEquals(h, p.ActiveDrag)) Dispatch(h, data, static (x, d) => x.OnPointerUp(d));
                if (!ReferenceEquals(p.PressHandler, p.ActiveDrag)) p.PressHandler = null;
                p.EligibleForClick = false;
            }
        }
        if (p.ActiveDrag is not null && data.Delta != Vector2.Zero) Dispatch(p.ActiveDrag, data, static (x, d) => x.OnDrag(d));
    }

    private void Lift(PointerState p, Graphic? hit, bool click)
    {
        var data = p.Data;
        if (p.PressHandler is { } h) Dispatch(h, data, static (x, d) => x.OnPointerUp(d));
        if (click && p.EligibleForClick && hit is not null && p.ClickHandler is not null)
        {
            var upHandler = FindHandler<IPointerClickHandler>(hit.SceneObject);
            if (ReferenceEquals(upHandler, p.ClickHandler)) Dispatch(p.ClickHandler, data, static (x, d) => x.OnPointerClick(d));
        }
        if (p.ActiveDrag is { } drag) Dispatch(drag, data, static (x, d) => x.OnEndDrag(d));
        p.Release();
    }

    private void Cancel(PointerState p) => Lift(p, null, click: false);

    private void RouteHover(Vector2 position)
    {
        var hit = Raycast(position);
        mouseOverUI = hit is not null;
        var handler = hit is null ? null : FindHandler<IPointerHoverHandler>(hit.SceneObject);
        if (ReferenceEquals(handler, hovered)) return;
        hoverData.Position = position;
        hoverData.Hit = hit;
        if (hovered is not null && hovered is Behaviour { IsAlive: true }) Dispatch(hovered, hoverData, static (x, d) => x.OnPointerExit(d));
        hovered = handler;
        if (handler is not null) Dispatch(handler, hoverData, static (x, d) => x.OnPointerEnter(d));
    }

    private void RouteScroll(Vector2 position, float delta)
    {
        var hit = Raycast(position);
        if (hit is null) return;
        var handler = FindHandler<IScrollHandler>(hit.SceneObject);
        if (handler is null) return;
        hoverData.Position = position;
        hoverData.ScrollDelta = delta;
        hoverData.Hit = hit;
        Dispatch(handler, hoverData, static (x, d) => x.OnScroll(d));
    }

    /// <summary>The first enabled handler of a kind on the object or its ancestors.</summary>
    private static T? FindHandler<T>(SceneObject obj) where T : class
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T handler and Behaviour { IsActiveAndEnabled: true }) return handler;
        }
        return null;
    }

    private void Dispatch<T>(T handler, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (handler is Behaviour b && !b.IsAlive) return;
        try
        {
            call(handler, data);
        }
        catch (Exception e)
        {
            World.ExceptionHandler(e, $"UI event on '{(handler as Component)?.Name}'");
        }
    }
}
