namespace Kivo.Engine.UI;

/// <summary>
/// A control that runs its <see cref="OnClick"/> listeners when clicked while interactable:
/// stored listeners (scene data, carried by template copies) first, then those added in code.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    /// <summary>Clicks the button from code, as the pointer would (nothing happens when not interactable).</summary>
    public void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}
