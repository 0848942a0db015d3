using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Rendering;

namespace Kivo.Engine.UI;

/// <summary>
/// Base of the controls: an interactable flag, and a tint of its target graphic for the normal,
/// hovered, pressed and disabled states. A control whose alpha groups are not interactable
/// behaves as disabled.
/// </summary>
public abstract class Selectable : Behaviour, IPointerPressHandler, IPointerHoverHandler
{
    private Graphic? targetGraphic;
    [RuntimeState]
    private bool hovered;
    [RuntimeState]
    private bool pressed;
    [RuntimeState]
    private float visualScale = 1f;
    [RuntimeState]
    private float scaleSpeed;
    [RuntimeState]
    private float pulseTime;

    // A stiff, lightly damped spring: a press dips fast and a release springs back past its rest once.
    private const float SpringStiffness = 900f;
    private const float SpringDamping = 30f;
    private const float PulseRate = 2.2f;
    private const float SpringStep = 1f / 240f;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the state (default: the first graphic on this object).</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            // Lets go of the old graphic only if this control still holds it, since another
            // control may have claimed it.
            if (targetGraphic is not null && ReferenceEquals(targetGraphic.tintSource, this)) targetGraphic.tintSource = null;
            targetGraphic = value;
            // While disabled only the reference is stored; OnEnabled makes the link later.
            if (value is not null && IsActiveAndEnabled) value.tintSource = this;
        }
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.92f, 0.92f, 0.92f);

    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Scale the control dips to while held (1: no punch).</summary>
    public float PressedScale { get; set; } = 1f;

    /// <summary>Scale the control grows to under the pointer (1: stays).</summary>
    public float HoverScale { get; set; } = 1f;

    /// <summary>Alpha multiplied into the whole control (its labels and icons too) while it is disabled.</summary>
    public float DisabledAlpha
    {
        get => disabledAlpha;
        set => disabledAlpha = MathEx.Clamp01(value);
    }

    private float disabledAlpha = 1f;

    /// <summary>
    /// A gentle, endless pulse of the control's scale by this share (0: none): how a button says
    /// "you can do this now". Runs on unscaled time, so it shows in a paused battle as well.
    /// </summary>
    public float Pulse
    {
        get => pulse;
        set
        {
            var v = MathEx.Clamp01(value);
            if (v > 0f && pulse <= 0f) pulseTime = 0f;
            pulse = v;
        }
    }

    private float pulse;

    /// <summary>The scale the state animation gives the control now (multiplied into its layout; 1 at rest).</summary>
    public float VisualScale => visualScale;

    /// <summary>
    /// Reading this can add the component to the object.
    /// </summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    public bool IsHovered => hovered;

    public bool IsPressed => pressed;

    /// <summary>Usable now: enabled, active, interactable, and its alpha groups allow it.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        var rt = GetComponent<RectTransform>();
        // Without a rectangle no group applies; otherwise the answer dates from the last layout.
        return rt is null || rt.GroupsInteractable;
    }

    /// <summary>A state to show whatever the pointer does (galleries and screenshots of every state); none follows the pointer.</summary>
    [RuntimeState]
    public SelectionState? ShownState { get; set; }

    public SelectionState State(bool groupsInteractable = true) =>
        ShownState is { } shown ? shown
        : !Interactable || !groupsInteractable ? SelectionState.Disabled
        : pressed ? SelectionState.Pressed
        : hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    internal Color CurrentTint(bool groupsInteractable) => State(groupsInteractable) switch
    {
        SelectionState.Disabled => DisabledColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Highlighted => HighlightedColor,
        _ => NormalColor,
    };

    protected internal override void OnCreated()
    {
        if (GetComponent<RectTransform>() is null) SceneObject.AddComponent<RectTransform>();
        // A graphic assigned earlier is kept.
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnabled()
    {
        if (targetGraphic is not null) targetGraphic.tintSource = this;
    }

    protected internal override void OnFrame()
    {
        var pulsing = pulse > 0f;
        var target = State(IsInteractable()) switch
        {
            SelectionState.Pressed => PressedScale,
            SelectionState.Highlighted => HoverScale,
            _ => 1f,
        };
        if (!pulsing && scaleSpeed == 0f && visualScale == target) return;
        var dt = MathF.Min(World.Clock.UnscaledFrameTime, 1f / 20f);
        if (pulsing)
        {
            pulseTime += dt;
            target *= 1f + pulse * 0.5f * (1f - MathF.Cos(pulseTime * PulseRate * MathF.Tau));
        }
        // Small steps keep the stiff spring stable on a slow frame, where one big step would throw it off.
        for (var left = dt; left > 0f; left -= SpringStep)
        {
            var h = MathF.Min(left, SpringStep);
            scaleSpeed += ((target - visualScale) * SpringStiffness - scaleSpeed * SpringDamping) * h;
            visualScale += scaleSpeed * h;
        }
        if (!float.IsFinite(visualScale) || !float.IsFinite(scaleSpeed)) (visualScale, scaleSpeed) = (target, 0f);
        visualScale = Math.Clamp(visualScale, 0.5f, 2f);
        if (!pulsing && MathF.Abs(target - visualScale) < 1e-3f && MathF.Abs(scaleSpeed) < 1e-2f)
        {
            visualScale = target;
            scaleSpeed = 0f;
        }
        ApplyVisualScale();
    }

    private void ApplyVisualScale()
    {
        if (GetComponent<RectTransform>() is { } rt) rt.visualScale = visualScale;
    }

    protected internal override void OnDisabled()
    {
        hovered = false;
        pressed = false;
        visualScale = 1f;
        scaleSpeed = 0f;
        ApplyVisualScale();
        if (targetGraphic is not null && ReferenceEquals(targetGraphic.tintSource, this)) targetGraphic.tintSource = null;
    }

    /// <summary>
    /// A press on an unusable control is not registered, and it stays unregistered if the control
    /// becomes usable before release.
    /// </summary>
    public virtual void OnPointerDown(PointerEventData e) => pressed = IsInteractable();

    public virtual void OnPointerUp(PointerEventData e) => pressed = false;

    public virtual void OnPointerEnter(PointerEventData e) => hovered = true;

    public virtual void OnPointerExit(PointerEventData e) => hovered = false;
}
