using Kivo.Engine.Core;

/// <summary>
/// What the game's popups do as they come and go: the open and close sounds, and a line in the
/// log naming the popup (what someone following a run, or a window test, reads).
/// </summary>
public static class PopupCues
{
    public const string OpenedMessage = "Popup opened: ";
    public const string ClosedMessage = "Popup closed: ";

    public static void Opened(Kivo.Popup popup)
    {
        GameSounds.PlayOverPause(GameSounds.PopupOpen);
        Log.Info(OpenedMessage + popup.SceneObject.Name);
    }

    public static void Closed(Kivo.Popup popup)
    {
        GameSounds.PlayOverPause(GameSounds.PopupClose);
        Log.Info(ClosedMessage + popup.SceneObject.Name);
    }
}
