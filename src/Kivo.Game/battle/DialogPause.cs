using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;

/// <summary>
/// Stops the battle while a dialog stands over it: one of the scene manager's popups (the exit
/// dialog, the settings, the rating prompt) or a HUD dialog that asks for it
/// (<see cref="IHudDialog.PausesGame"/>: the level picker, the restart question). It holds the
/// game's time under <see cref="GamePause.DIALOG"/> (the music plays on), beside whatever else
/// holds the pause (an advert, the window in the background), and lets go as the last dialog
/// closes or the battle goes away.
/// </summary>
public sealed class DialogPause : Behaviour
{
    [RuntimeState] private readonly List<IHudDialog> dialogs = new();
    private bool holding;

    /// <summary>True while a dialog that stops the battle is open.</summary>
    public bool Covered()
    {
        if (SceneManager.Initialized && SceneManager.Instance.VisiblePopups.Count > 0) return true;
        foreach (var dialog in dialogs)
            if (dialog.IsOpen) return true;
        return false;
    }

    // The HUD's dialogs are all built with the battle.
    protected override void OnFirstFrame()
    {
        foreach (var dialog in GetComponentsInChildren<IHudDialog>(includeInactive: true))
            if (dialog.PausesGame) dialogs.Add(dialog);
    }

    protected override void OnLateFrame()
    {
        var covered = Covered();
        if (covered == holding) return;
        holding = covered;
        if (covered) GamePause.HoldTime(GamePause.DIALOG);
        else GamePause.Release(GamePause.DIALOG);
    }

    protected override void OnDisabled()
    {
        if (!holding) return;
        holding = false;
        GamePause.Release(GamePause.DIALOG);
    }
}
