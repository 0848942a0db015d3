using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.UI;

/// <summary>The placeholder battle screen: takes the loading shield down once shown and counts back-key presses.</summary>
public sealed class GameplayPlaceholder : Scene
{
    public Text? backKeyLabel;

    public int BackPresses { get; private set; }

    public static string BackKeyText(int presses) => $"Back key (Esc) reached this screen {presses} time{(presses == 1 ? "" : "s")}.";

    public override void Init(object? data) => SceneManager.Instance.HideLoading();

    public override void OnBackButtonPressed()
    {
        BackPresses++;
        if (backKeyLabel != null) backKeyLabel.Content = BackKeyText(BackPresses);
        Log.Info("Back key reached the Gameplay screen");
    }
}
