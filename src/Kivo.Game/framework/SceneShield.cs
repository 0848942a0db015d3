using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.Rendering;
using Kivo.Engine.Tweens;
using Kivo.Engine.UI;

namespace Kivo;

/// <summary>
/// A full-screen image whose alpha fades in and out; while its object is active the image catches
/// the pointer, so nothing below it can be touched. Only one fade runs at a time: each
/// <see cref="Show"/> or <see cref="Hide"/> stops the previous one without completing it.
/// </summary>
public class SceneShield : Behaviour
{
    public const float FadeSeconds = 0.5f;

    /// <summary>The full-screen image (scene data).</summary>
    [Wired]
    public Image? image;

    /// <summary>The running fade, or none.</summary>
    protected Tween tween;

    /// <summary>True while a fade is running.</summary>
    public bool IsFading => tween.IsActive;

    protected override void OnCreated()
    {
        if (image != null) image.Color = new Color(0f, 0f, 0f, 0f);
    }

    /// <summary>Activates the shield and fades it to <paramref name="opacity"/>; then calls <paramref name="onComplete"/>.</summary>
    public void Show(float opacity, System.Action? onComplete)
    {
        tween.Kill();
        SceneObject.SetActive(true);
        tween = ImageFades.FadeAlpha(RequireImage(), opacity, FadeSeconds).OnComplete(() => onComplete?.Invoke());
    }

    /// <summary>Fades the shield out, then deactivates its object.</summary>
    public void Hide()
    {
        tween.Kill();
        tween = ImageFades.FadeAlpha(RequireImage(), 0f, FadeSeconds).OnComplete(() => SceneObject.SetActive(false));
    }

    private Image RequireImage() =>
        image ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' has no image to fade");
}
