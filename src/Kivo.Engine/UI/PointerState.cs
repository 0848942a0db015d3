/*
 * Keeps one finger's press, click and drag bookkeeping, with one event object reused for the
 * finger.
 */
namespace Kivo.Engine.UI;

/// <summary>What the event system remembers about one finger between frames.</summary>
internal sealed class PointerState
{
    public int FingerId;
    public bool Pressed;
    public bool SeenThisFrame;
    public bool OverUI;
    public bool EligibleForClick;
    public IPointerPressHandler? PressHandler;
    public IPointerClickHandler? ClickHandler;
    public IDragHandler? DragHandler;
    public IDragHandler? ActiveDrag;
    public readonly PointerEventData Data = new();

    /// <summary>
    /// Ends the press by dropping its handlers and flags, so none carry into the next one;
    /// FingerId, OverUI and the last positions in Data stay.
    /// </summary>
    public void Release()
    {
        Pressed = false;
        EligibleForClick = false;
        PressHandler = null;
        ClickHandler = null;
        DragHandler = null;
        ActiveDrag = null;
        Data.Dragging = false;
    }
}
