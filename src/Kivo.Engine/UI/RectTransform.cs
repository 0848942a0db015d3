using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Rendering;

namespace Kivo.Engine.UI;

/// <summary>
/// A rectangle laid out inside its parent's rectangle. Anchors (fractions of the parent) fix
/// where the corners attach; <see cref="SizeDelta"/> is the size beyond the anchored span;
/// <see cref="AnchoredPosition"/> moves the pivot away from its anchor point. The hierarchy and
/// the scale and z rotation come from the object's <see cref="Transform"/>; the anchored position
/// is the x and y of the transform's local position, so moving the transform moves the widget.
/// Values are in canvas units (reference pixels, y up).
/// </summary>
public sealed class RectTransform : Behaviour
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100, 100);

    [RuntimeState]
    internal Canvas? canvas;
    internal RectF lastScreenRect;
    internal UIFrame lastFrame;
    internal bool lastInteractable = true;
    internal float lastAlpha = 1f;
    internal int layoutStamp = -1;
    /// <summary>The press, hover and pulse scale of a control on this rectangle, on top of the local scale.</summary>
    [RuntimeState]
    internal float visualScale = 1f;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => anchorMin = Finite(value, nameof(AnchorMin));
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => anchorMax = Finite(value, nameof(AnchorMax));
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = Finite(value, nameof(Pivot));
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => sizeDelta = Finite(value, nameof(SizeDelta));
    }

    /// <summary>The pivot's offset from the anchor reference point; the transform's local x and y.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var p = Transform.LocalPosition;
            if (p.X == value.X && p.Y == value.Y) return;
            Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            sizeDelta += offset;
            AnchoredPosition += offset * pivot;
        }
    }

    /// <summary>The canvas this rectangle was last laid out on (none before the first layout or outside a canvas).</summary>
    public Canvas? Canvas => canvas is not null && canvas.IsAlive ? canvas : FindCanvas();

    /// <summary>The rectangle relative to the pivot, unscaled: (x, y) is the lower-left corner.</summary>
    public RectF Rect
    {
        get
        {
            var f = ComputeFrame();
            return new RectF(-f.Pivot.X * f.Size.X, -f.Pivot.Y * f.Size.Y, f.Size.X, f.Size.Y);
        }
    }

    /// <summary>Size in canvas units (unscaled).</summary>
    public Vector2 Size => ComputeFrame().Size;

    /// <summary>Alpha of the enclosing alpha groups at the last layout.</summary>
    public float EffectiveAlpha => lastAlpha;

    /// <summary>Whether the enclosing alpha groups let widgets here be used, at the last layout.</summary>
    public bool GroupsInteractable => lastInteractable;

    /// <summary>Anchors at both corners of the parent with no margin: fills the parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets anchors, pivot, position and size in one call.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = pivot;
        SizeDelta = sizeDelta;
        AnchoredPosition = anchoredPosition;
    }

    /// <summary>Sets the size along one axis (0 = horizontal, 1 = vertical) whatever the anchors.</summary>
    public void SetSize(int axis, float size)
    {
        var parentSize = ParentSize();
        if (axis == 0) sizeDelta.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else sizeDelta.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
    }

    /// <summary>The four corners in canvas units (y up): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Need room for four corners", nameof(corners));
        var b = ComputeFrame().CanvasBounds;
        corners[0] = new Vector2(b.X, b.Y);
        corners[1] = new Vector2(b.X, b.W);
        corners[2] = new Vector2(b.Z, b.W);
        corners[3] = new Vector2(b.Z, b.Y);
    }

    /// <summary>The rectangle in screen pixels (y down), computed now from the current values.</summary>
    public RectF GetScreenRect()
    {
        var c = Canvas;
        var (scale, height) = c is not null ? (c.ScaleFactor, c.ScreenSize.Y) : (1f, SceneObject.World.Input.ScreenSize.Y);
        return ComputeFrame().ToScreen(scale, height);
    }

    /// <summary>The rectangle in screen pixels at the last layout of its canvas (draw or pointer routing).</summary>
    public RectF LastScreenRect => lastScreenRect;

    /// <summary>Whether a screen point (pixels, y down) lies inside this rectangle now.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => GetScreenRect().Contains(screenPoint);

    /// <summary>Converts a screen point to this rectangle's local space (canvas units from the pivot, y up).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        var c = Canvas;
        var (scale, height) = c is not null ? (c.ScaleFactor, c.ScreenSize.Y) : (1f, SceneObject.World.Input.ScreenSize.Y);
        var f = ComputeFrame();
        var canvasPoint = new Vector2(screenPoint.X / scale, (height - screenPoint.Y) / scale);
        var s = new Vector2(f.Scale.X == 0 ? 1 : f.Scale.X, f.Scale.Y == 0 ? 1 : f.Scale.Y);
        return (canvasPoint - f.Origin) / s;
    }

    /// <summary>This rectangle's frame computed now by walking up to the canvas.</summary>
    public UIFrame ComputeFrame()
    {
        var parent = ParentRect();
        if (parent is null)
        {
            var own = SceneObject.GetComponent<Canvas>();
            if (own is not null) return own.RootFrame(this);
            var s = Transform.LocalScale;
            return new UIFrame(AnchoredPosition, new Vector2(s.X, s.Y), 0f, sizeDelta, pivot);
        }
        return ChildFrame(parent.ComputeFrame());
    }

    /// <summary>This rectangle's frame given its parent's.</summary>
    internal UIFrame ChildFrame(in UIFrame parent)
    {
        var parentMin = -parent.Pivot * parent.Size;
        var a0 = parentMin + anchorMin * parent.Size;
        var a1 = parentMin + anchorMax * parent.Size;
        var span = a1 - a0;
        var size = span + sizeDelta;
        var local = a0 + span * pivot + AnchoredPosition;
        var t = Transform;
        var s = t.LocalScale;
        var angle = parent.Angle;
        var r = t.LocalRotation;
        if (r != System.Numerics.Quaternion.Identity) angle += MathEx.ToEuler(r).Z;
        return new UIFrame(parent.Origin + parent.Scale * local, parent.Scale * new Vector2(s.X, s.Y) * visualScale, angle, size, pivot);
    }

    internal Vector2 ParentSize()
    {
        var parent = ParentRect();
        if (parent is not null) return parent.ComputeFrame().Size;
        var own = SceneObject.GetComponent<Canvas>();
        return own?.Size ?? Vector2.Zero;
    }

    private RectTransform? ParentRect()
    {
        if (SceneObject.GetComponent<Canvas>() is { } c && c.IsAlive) return null;
        return Transform.Parent?.SceneObject.GetComponent<RectTransform>();
    }

    private Canvas? FindCanvas()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c is not null) return c;
        }
        return null;
    }

    private Vector2 Finite(Vector2 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) throw new ArgumentException($"{what} of '{Name}' must be finite, got {v}");
        return v;
    }
}
