/*
 * Pointer callbacks only set the hovered and pressed flags; State combines them with Interactable
 * and the alpha groups' permission, and CurrentTint turns the result into a colour. The target
 * graphic's tintSource points back to this control while it is enabled. That link is made in
 * OnEnabled or by the TargetGraphic setter and removed in OnDisabled.
 */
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

    /// <summary>
    /// The order sets the priority: disabled hides a press, and a press hides hovering.
    /// </summary>
    public SelectionState State(bool groupsInteractable = true) =>
        !Interactable || !groupsInteractable ? SelectionState.Disabled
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

    protected internal override void OnDisabled()
    {
        // Clearing both flags keeps a control disabled mid-press from coming back looking pressed
        // or hovered.
        hovered = false;
        pressed = false;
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
