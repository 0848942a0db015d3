using Kivo;
using Kivo.Engine.Platform;

/// <summary>
/// The battle's screen root. The scene manager routes the back key (Escape) here while no popup
/// is open; until an exit dialog exists, the press is logged and counted so it can be seen.
/// </summary>
public sealed class BattleScreen : Scene
{
    public const string BackKeyMessage = "Back key reached the Gameplay screen";

    public int BackPresses { get; private set; }

    public override void OnBackButtonPressed()
    {
        BackPresses++;
        Log.Info(BackKeyMessage);
    }
}
