namespace Kivo;

// PENDING
public class LoadingShield : SceneShield
{
    public void Show(bool loadingAnimationEnabled, float opacity, System.Action? onComplete) => Show(opacity, onComplete);
}
