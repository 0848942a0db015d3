using System.Numerics;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.Tweens;
using Kivo.Engine.UI;

namespace Kivo;

/// <summary>
/// A shield with a spinning icon, shown while something slow happens. The spin runs from a
/// <see cref="Show(bool, float, System.Action?)"/> with the icon on until the icon's fade-out after
/// a <see cref="Hide"/> has finished.
/// </summary>
public class LoadingShield : SceneShield
{
    /// <summary>The spinning icon (scene data).</summary>
    [Wired]
    public Image? icon;

    /// <summary>Endless turn of the icon about its local z axis, paused while the icon is hidden.</summary>
    protected Tween rotateTween;

    /// <summary>The icon's last fade-out, or none.</summary>
    protected Tween iconTween;

    /// <summary>True while the icon is turning.</summary>
    public bool IsSpinning => rotateTween.IsPlaying;

    // Takes the place of the shield's colour reset: a loading shield keeps the colour its scene data gave it.
    protected override void OnCreated()
    {
        if (icon == null) return;
        rotateTween = icon.World.Tweens()
            .RotateBy(icon.Transform, new Vector3(0f, 0f, 360f), 1f)
            .WithEase(Ease.Linear)
            .WithLoops(-1, LoopMode.Incremental)
            .Pause();
    }

    public void Show(bool loadingAnimationEnabled, float opacity, System.Action? onComplete)
    {
        Show(opacity, onComplete);
        var iconImage = RequireIcon();
        iconImage.SceneObject.SetActive(loadingAnimationEnabled);
        if (!loadingAnimationEnabled) return;
        rotateTween.Restart();
        iconTween.Kill();
        ImageFades.FadeAlpha(iconImage, 1f, FadeSeconds);
    }

    public new void Hide()
    {
        base.Hide();
        iconTween.Kill();
        iconTween = ImageFades.FadeAlpha(RequireIcon(), 0f, FadeSeconds).OnComplete(() => rotateTween.Pause());
    }

    private Image RequireIcon() =>
        icon ?? throw new InvalidOperationException($"LoadingShield on '{Name}' has no icon");
}
