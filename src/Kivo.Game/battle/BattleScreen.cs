using Kivo;
using Kivo.Engine.Core;

/// <summary>
/// The battle's screen root. The scene manager routes the back key (Escape) here while no popup
/// is open: an open HUD dialog (<see cref="IHudDialog"/>: the level picker, the level banner, the
/// promotion panel, the level drop-down's list) takes it first, the top-most one closing; with none open it asks first,
/// opening the exit dialog (whose own back key closes it again). Each press that reaches the
/// battle is logged and counted; while an advert covers the game the key does nothing here.
/// </summary>
public sealed class BattleScreen : Scene
{
    public const string BackKeyMessage = "Back key reached the Gameplay screen";
    public const string ClosedMessage = "Back key closed ";

    public int BackPresses { get; private set; }

    public override void OnBackButtonPressed()
    {
        // An advert covers the game: the dialog would open unseen behind it.
        if (GamePause.IsHeldBy(GamePause.ADVERT)) return;
        BackPresses++;
        RunTally.BackPressed();
        Log.Info(BackKeyMessage);
        if (TopOpenDialog() is { } dialog)
        {
            Log.Info(ClosedMessage + ((Component)dialog).SceneObject.Name);
            dialog.CloseByBackKey();
            return;
        }
        SceneManager.Instance.OpenPopup(SceneID.Exit, null);
    }

    /// <summary>The open HUD dialog of this battle drawn on top (highest order), if any.</summary>
    public IHudDialog? TopOpenDialog()
    {
        IHudDialog? top = null;
        var topOrder = int.MinValue;
        foreach (var dialog in GetComponentsInChildren<IHudDialog>(includeInactive: true))
        {
            if (!dialog.IsOpen) continue;
            var order = dialog.Order;
            if (top is not null && order <= topOrder) continue;
            (top, topOrder) = (dialog, order);
        }
        return top;
    }
}
