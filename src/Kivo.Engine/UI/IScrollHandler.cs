namespace Kivo.Engine.UI;

/// <summary>Receives wheel movement while the mouse is over it. The event system finds the handler on the hit widget's object or the nearest ancestor that has one.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData e);
}
