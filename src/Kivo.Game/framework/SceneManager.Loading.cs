namespace Kivo;

public sealed partial class SceneManager
{
    public const float SplashFadeSeconds = 0.2f;

    /// <summary>Shows the loading shield at once (not queued).</summary>
    public void ShowLoading(bool loadingAnimationEnabled, float opacity, System.Action? onComplete) =>
        RequireLoadingShield().Show(loadingAnimationEnabled, opacity, onComplete);

    /// <summary>Hides the loading shield at once (not queued).</summary>
    public void HideLoading() => RequireLoadingShield().Hide();

    /// <summary>Fades the splash image out and then deactivates the splash; nothing when it is already gone.</summary>
    public void HideSplash()
    {
        if (loadingScreen == null) return;
        var splash = loadingScreen.Transform.Parent?.SceneObject;
        if (splash is null || !splash.ActiveSelf) return;
        ImageFades.FadeAlpha(loadingScreen, 0f, SplashFadeSeconds).OnComplete(() => splash.SetActive(false));
    }

    private LoadingShield RequireLoadingShield() =>
        loadingShield ?? throw new InvalidOperationException("SceneManager has no loading shield: the boot stage gives it one");
}
