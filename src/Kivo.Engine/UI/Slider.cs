using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;

namespace Kivo.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> picked by clicking or
/// dragging along the slider; <see cref="WholeNumbers"/> rounds it. Every change of the value
/// (also from code, and from a new range clamping it) runs the value-changed listeners;
/// <see cref="SetValueWithoutNotify"/> does not. The fill rectangle stretches to the value and
/// the handle sits at it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;

    public UIEvent<float> OnValueChanged { get; private set; } = new();

    /// <summary>Stretched from the start of the track to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value.</summary>
    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue
    {
        get => minValue;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentException($"Slider minimum must be finite, got {value}");
            minValue = value;
            Set(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentException($"Slider maximum must be finite, got {value}");
            maxValue = value;
            Set(this.value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    public float Value
    {
        get => wholeNumbers ? MathF.Round(value) : value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a share of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => MathEx.Approximately(minValue, maxValue) ? 0f : MathEx.InverseLerp(minValue, maxValue, Value);
        set => Value = MathEx.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnEndDrag(PointerEventData e)
    {
    }

    private void SetFromPointer(Vector2 screenPoint)
    {
        var track = TrackRect();
        float t;
        switch (Direction)
        {
            case SliderDirection.LeftToRight: t = (screenPoint.X - track.X) / track.Width; break;
            case SliderDirection.RightToLeft: t = (track.Right - screenPoint.X) / track.Width; break;
            case SliderDirection.BottomToTop: t = (track.Bottom - screenPoint.Y) / track.Height; break;
            default: t = (screenPoint.Y - track.Y) / track.Height; break;
        }
        if (!float.IsFinite(t)) return;
        NormalizedValue = MathEx.Clamp01(t);
    }

    /// <summary>The area the value maps onto: the parent of the handle or fill (the slide area), else the slider itself.</summary>
    private RectF TrackRect()
    {
        var area = HandleRect?.Transform.Parent?.SceneObject.GetComponent<RectTransform>()
            ?? FillRect?.Transform.Parent?.SceneObject.GetComponent<RectTransform>()
            ?? RectTransform;
        return area.GetScreenRect();
    }

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        // The lower end first, then the upper: while the ends are crossed (the minimum raised
        // before the maximum) the value follows the minimum, and settles when the range is valid.
        v = v < minValue ? minValue : v > maxValue ? maxValue : v;
        if (wholeNumbers) v = MathF.Round(v);
        if (value == v)
        {
            UpdateVisuals();
            return;
        }
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect is not null && FillRect.IsAlive)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (vertical)
            {
                if (reversed) min.Y = 1 - t;
                else max.Y = t;
            }
            else if (reversed)
            {
                min.X = 1 - t;
            }
            else
            {
                max.X = t;
            }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null && HandleRect.IsAlive)
        {
            var p = reversed ? 1 - t : t;
            var min = vertical ? new Vector2(0, p) : new Vector2(p, 0);
            var max = vertical ? new Vector2(1, p) : new Vector2(p, 1);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }
}
