namespace Kivo.Engine.UI;

/// <summary>Receives drags that start on it (after the pointer moves beyond the drag threshold). The event system finds the handler on the hit widget's object or the nearest ancestor that has one.</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEventData e);
    void OnDrag(PointerEventData e);
    void OnEndDrag(PointerEventData e);
}
