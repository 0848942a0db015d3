using Kivo.Engine.Core;
using Kivo.Engine.Platform;

namespace Kivo;

/// <summary>Asks whether to leave the game: one button quits at once, the other (and the back key) closes the dialog.</summary>
public sealed class UIExit : Popup
{
    /// <summary>Quits the application. Nothing is saved here: the profile writes itself after every change and at shutdown.</summary>
    public void Exit()
    {
        Log.Info("Exit dialog: quitting");
        PlatformServices.QuitService.Quit();
    }

    public void Back() => SceneManager.Instance.ClosePopup();

    public override void OnBackButtonPressed() => Back();
}
