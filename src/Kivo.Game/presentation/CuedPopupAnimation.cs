using Kivo;

/// <summary>The popping in and out of the game's popups, with their cues (<see cref="PopupCues"/>) as each begins.</summary>
public sealed class CuedPopupAnimation : PopupPoppingAnimation
{
    public override void AnimateIn()
    {
        if (popup != null) PopupCues.Opened(popup);
        base.AnimateIn();
    }

    public override void AnimateOut()
    {
        if (popup != null) PopupCues.Closed(popup);
        base.AnimateOut();
    }
}
