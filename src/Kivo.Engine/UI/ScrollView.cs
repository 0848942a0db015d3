/*
 * Moves Content by changing its anchored position from three sources: drag events, wheel events
 * and the per-frame glide or spring in OnFrame. Each one asks EdgeOffset how far the move would
 * leave the content outside the view, then applies that correction according to MovementType.
 * Dragging builds up the velocity that OnFrame spends once the drag ends. OnLateFrame compares the
 * final position with the last one seen and raises OnValueChanged, so several moves in one frame
 * give one event.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;

namespace Kivo.Engine.UI;

/// <summary>
/// Scrolls a <see cref="Content"/> rectangle inside a clipping <see cref="Viewport"/> by drag
/// and by the wheel, vertically and/or horizontally, with inertia after a drag and elastic edges.
/// The normalized position is 0..1 per axis (vertical: 1 = top, horizontal: 0 = left); the
/// value-changed listeners run in the late-frame step of every frame the content moved. The
/// content is moved through its anchored position (the usual set-up: content anchored and
/// pivoted at the top, so its anchored y grows as the list scrolls down).
/// </summary>
public sealed class ScrollView : Behaviour, IDragHandler, IScrollHandler, IPointerPressHandler
{
    [RuntimeState] private Vector2 velocity;
    [RuntimeState] private bool dragging;
    /// <summary>
    /// NaN marks that no position has been seen yet, which lets OnLateFrame store the first one
    /// without raising the event.
    /// </summary>
    [RuntimeState] private Vector2 lastPosition = new(float.NaN, float.NaN);

    public RectTransform? Viewport { get; set; }

    public RectTransform? Content { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the elastic edge takes to spring back (about).</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public UIEvent<Vector2> OnValueChanged { get; private set; } = new();

    /// <summary>Speed of the content in canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        // Each axis is set on its own, and a non-finite component leaves that axis where it is.
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>
    /// A press catches gliding content, even if no drag follows.
    /// </summary>
    public void OnPointerDown(PointerEventData e) => velocity = Vector2.Zero;

    public void OnPointerUp(PointerEventData e)
    {
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        dragging = true;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        // Drag events count only after OnBeginDrag accepted the drag; disabling the view midway
        // clears the flag, so the rest are ignored.
        if (!dragging || Content is null) return;
        var delta = ScreenToCanvas(e.Delta);
        var proposed = Content.AnchoredPosition + Mask(delta);
        if (MovementType != ScrollMovement.Unrestricted)
        {
            var offset = EdgeOffset(proposed - Content.AnchoredPosition);
            // Adding the whole correction puts the content exactly on the edge.
            if (MovementType == ScrollMovement.Clamped) proposed += offset;
            else
            {
                // Past an edge the content follows the pointer less and less.
                var view = ViewSize();
                // The full offset returns the content to the edge, then Rubber gives back part of
                // the overshoot. An event that would leave it 100 units past the edge of a
                // 400-unit view lands it about 48 past.
                if (offset.X != 0) proposed.X += offset.X - Rubber(offset.X, view.X);
                if (offset.Y != 0) proposed.Y += offset.Y - Rubber(offset.Y, view.Y);
            }
        }
        var dt = World.Clock.UnscaledFrameTime;
        if (dt > 0f)
        {
            var moved = proposed - Content.AnchoredPosition;
            // Blends towards this event's speed so one jerky event does not set the glide alone: a
            // 0.02 s frame weighs 20%, and 0.1 s or longer replaces the old value.
            velocity = Vector2.Lerp(velocity, moved / dt, MathF.Min(1f, dt * 10f));
        }
        Content.AnchoredPosition = proposed;
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        var amount = e.ScrollDelta * ScrollSensitivity;
        // Wheel away from the player shows what is above: the content moves down.
        var delta = Vertical ? new Vector2(0, -amount) : new Vector2(amount, 0);
        if (Vertical && Horizontal) delta = new Vector2(0, -amount);
        var proposed = Content.AnchoredPosition + delta;
        // The correction is applied in full here, so the wheel stops at the edge even when the
        // movement is elastic.
        if (MovementType != ScrollMovement.Unrestricted) proposed += EdgeOffset(delta);
        velocity = Vector2.Zero;
        Content.AnchoredPosition = proposed;
    }

    protected internal override void OnFrame()
    {
        // During a drag OnDrag owns the position, and springing or gliding would pull against the
        // pointer.
        if (Content is null || dragging) return;
        var dt = World.Clock.UnscaledFrameTime;
        if (dt <= 0f) return;
        var position = Content.AnchoredPosition;
        var offset = MovementType == ScrollMovement.Unrestricted ? Vector2.Zero : EdgeOffset(Vector2.Zero);
        for (var axis = 0; axis < 2; axis++)
        {
            var off = axis == 0 ? offset.X : offset.Y;
            // A ref to the field's own component, so writes to v change velocity directly.
            ref var v = ref axis == 0 ? ref velocity.X : ref velocity.Y;
            if (MovementType == ScrollMovement.Elastic && off != 0f)
            {
                // Spring back towards the edge.
                var k = 1f - MathF.Exp(-dt / MathF.Max(0.01f, Elasticity) * 2f);
                // Under half a unit the rest is covered at once, as a share of the distance alone
                // would never quite arrive.
                var step = MathF.Abs(off) < 0.5f ? off : off * k;
                if (axis == 0) position.X += step;
                else position.Y += step;
                v = 0f;
            }
            else if (Inertia && v != 0f)
            {
                // Raising the rate to dt makes the loss per second the same at any frame rate: at
                // 0.135, a speed of 1000 is 135 after one second. Below 1 unit per second the
                // glide ends.
                v *= MathF.Pow(DecelerationRate, dt);
                if (MathF.Abs(v) < 1f) v = 0f;
                if (axis == 0) position.X += v * dt;
                else position.Y += v * dt;
            }
            else
            {
                v = 0f;
            }
        }
        if (MovementType == ScrollMovement.Clamped)
        {
            // EdgeOffset measures the content where it currently stands, so the new position must
            // be written before asking for the correction.
            Content.AnchoredPosition = position;
            position += EdgeOffset(Vector2.Zero);
        }
        Content.AnchoredPosition = position;
    }

    protected internal override void OnLateFrame()
    {
        if (Content is null) return;
        var p = Content.AnchoredPosition;
        // NaN equals nothing, so the first pass always gets beyond this check.
        if (p == lastPosition) return;
        var first = float.IsNaN(lastPosition.X);
        lastPosition = p;
        if (!first) OnValueChanged.Invoke(NormalizedPosition);
    }

    protected internal override void OnDisabled()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    private Vector2 Mask(Vector2 delta) => new(Horizontal ? delta.X : 0f, Vertical ? delta.Y : 0f);

    private Vector2 ScreenToCanvas(Vector2 screenDelta)
    {
        var canvas = Content?.Canvas;
        var scale = canvas?.ScaleFactor ?? 1f;
        // Screen y grows downwards, canvas y upwards.
        return new Vector2(screenDelta.X / scale, -screenDelta.Y / scale);
    }

    /// <summary>
    /// Maps an overshoot to a smaller one of the same sign that grows ever more slowly and stays
    /// below the view size.
    /// </summary>
    private static float Rubber(float overStretch, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretch) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretch);

    private Vector2 ViewSize() => (Viewport ?? GetComponent<RectTransform>())?.Size ?? Vector2.Zero;

    /// <summary>
    /// Both boxes are in canvas units as left, bottom, right, top (X, Y, Z, W). Content must be
    /// set, and there must be a Viewport or a RectTransform on this object.
    /// </summary>
    private (Vector4 View, Vector4 Content) Bounds()
    {
        var view = (Viewport ?? GetComponent<RectTransform>())!.ComputeFrame().CanvasBounds;
        var content = Content!.ComputeFrame().CanvasBounds;
        return (view, content);
    }

    /// <summary>The move that brings the content, shifted by <paramref name="delta"/>, back inside the edges (zero when inside).</summary>
    private Vector2 EdgeOffset(Vector2 delta)
    {
        if (Content is null) return Vector2.Zero;
        var (v, c) = Bounds();
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            float c0 = c.X + delta.X, c1 = c.Z + delta.X;
            // Content no larger than the view is pinned to the left edge; vertically it is pinned
            // to the top.
            if (c1 - c0 <= v.Z - v.X) offset.X = v.X - c0;
            else if (c0 > v.X) offset.X = v.X - c0;
            else if (c1 < v.Z) offset.X = v.Z - c1;
        }
        if (Vertical)
        {
            float c0 = c.Y + delta.Y, c1 = c.W + delta.Y;
            // With a view from 0 to 100 and content from -90 to 90, the top falls 10 short, so the
            // offset is +10.
            if (c1 - c0 <= v.W - v.Y) offset.Y = v.W - c1;
            else if (c1 < v.W) offset.Y = v.W - c1;
            else if (c0 > v.Y) offset.Y = v.Y - c0;
        }
        // Tiny rounding remainders count as inside, so they do not start the spring.
        if (MathF.Abs(offset.X) < 1e-3f) offset.X = 0f;
        if (MathF.Abs(offset.Y) < 1e-3f) offset.Y = 0f;
        return offset;
    }

    private float GetNormalized(int axis)
    {
        if (Content is null) return 0f;
        var (v, c) = Bounds();
        if (axis == 0)
        {
            var span = (c.Z - c.X) - (v.Z - v.X);
            // Content from -50 to 450 in a view from 0 to 200 has a span of 300 and gives 50 /
            // 300, about 0.17. Content pulled past an edge gives values outside 0..1.
            return span <= 0f ? 0f : (v.X - c.X) / span;
        }
        var spanY = (c.W - c.Y) - (v.W - v.Y);
        return spanY <= 0f ? 1f : (v.Y - c.Y) / spanY;
    }

    /// <summary>
    /// Inverts GetNormalized by finding where the content's lower or left edge must lie. The value
    /// is not clamped, and content that fits the view is not moved.
    /// </summary>
    private void SetNormalized(int axis, float value)
    {
        if (Content is null || !float.IsFinite(value)) return;
        var (v, c) = Bounds();
        var p = Content.AnchoredPosition;
        if (axis == 0)
        {
            var span = (c.Z - c.X) - (v.Z - v.X);
            if (span <= 0f) return;
            var targetC0 = v.X - value * span;
            p.X += targetC0 - c.X;
        }
        else
        {
            var span = (c.W - c.Y) - (v.W - v.Y);
            if (span <= 0f) return;
            var targetC0 = v.Y - value * span;
            p.Y += targetC0 - c.Y;
        }
        // Stops any glide, which would otherwise carry the content off the position just set.
        velocity = Vector2.Zero;
        Content.AnchoredPosition = p;
    }
}
