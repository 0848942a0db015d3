using Kivo;
using Kivo.Engine.Platform;

/// <summary>
/// The battle's screen root. The scene manager routes the back key (Escape) here while no popup
/// is open: it asks first, opening the exit dialog (whose own back key closes it again). Each
/// press that reaches the battle is logged and counted; while an advert covers the game the key
/// does nothing here.
/// </summary>
public sealed class BattleScreen : Scene
{
    public const string BackKeyMessage = "Back key reached the Gameplay screen";

    public int BackPresses { get; private set; }

    public override void OnBackButtonPressed()
    {
        // An advert covers the game: the dialog would open unseen behind it.
        if (GamePause.IsHeldBy(GamePause.ADVERT)) return;
        BackPresses++;
        Log.Info(BackKeyMessage);
        SceneManager.Instance.OpenPopup(SceneID.Exit, null);
    }
}
