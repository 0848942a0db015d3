namespace Kivo.Engine.UI;

/// <summary>
/// Receives a click — the pointer went down and came up on it, and no drag elsewhere took over.
/// The event system finds the handler on the hit widget's object or the nearest ancestor that has one.
/// </summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}
