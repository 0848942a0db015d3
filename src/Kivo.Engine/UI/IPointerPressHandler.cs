namespace Kivo.Engine.UI;

/// <summary>Receives the pointer going down on it and coming up again (wherever the pointer then is). The event system finds the handler on the hit widget's object or the nearest ancestor that has one.</summary>
public interface IPointerPressHandler
{
    void OnPointerDown(PointerEventData e);
    void OnPointerUp(PointerEventData e);
}
