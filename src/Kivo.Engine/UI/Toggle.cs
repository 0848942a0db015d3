
namespace Kivo.Engine.UI;

/// <summary>
/// An on/off control: a click flips <see cref="IsOn"/> and runs the value-changed listeners;
/// <see cref="Graphic"/> (the check mark) is shown only while on. In a <see cref="ToggleGroup"/>
/// turning one on turns the others off.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn = true;
    private ToggleGroup? group;

    public UIEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>Shown while on (the check mark).</summary>
    public Graphic? Graphic { get; set; }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (ReferenceEquals(group, value)) return;
            group?.Unregister(this);
            group = value;
            if (value is not null && IsActiveAndEnabled) value.Register(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) IsOn = !isOn;
    }

    /// <summary>Clicks the toggle from code, as the pointer would.</summary>
    public void Press()
    {
        if (IsInteractable()) IsOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            UpdateGraphic();
            return;
        }
        // The last toggle on in a group that must keep one on cannot switch off.
        if (!value && group is not null && group.IsActiveAndEnabled && !group.AllowSwitchOff && group.IsOnlyOneOn(this)) return;
        isOn = value;
        if (value && group is not null && group.IsActiveAndEnabled) group.TurnOthersOff(this, notify);
        UpdateGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void UpdateGraphic()
    {
        if (Graphic is not null && Graphic.IsAlive) Graphic.Enabled = isOn;
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        group?.Register(this);
        UpdateGraphic();
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        group?.Unregister(this);
    }
}
