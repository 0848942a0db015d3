namespace Kivo;

public sealed partial class SceneManager
{
    /// <summary>Shows the loading shield at once (not queued).</summary>
    public void ShowLoading(bool loadingAnimationEnabled, float opacity, System.Action? onComplete) =>
        loadingShield!.Show(loadingAnimationEnabled, opacity, onComplete);

    /// <summary>Hides the loading shield at once (not queued).</summary>
    public void HideLoading() => loadingShield!.Hide();
}
