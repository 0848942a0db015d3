namespace Kivo.Engine.UI;

/// <summary>Hears the mouse entering and leaving it. The event system finds the handler on the hit widget's object or the nearest ancestor that has one.</summary>
public interface IPointerHoverHandler
{
    void OnPointerEnter(PointerEventData e);
    void OnPointerExit(PointerEventData e);
}
