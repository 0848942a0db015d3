using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.Platform;
using Kivo.Engine.UI;

namespace Kivo;

/// <summary>
/// The cross-promotion panel: shows the prepared video with the entry's title and incentive line,
/// reports the showing, opens the promoted game's store page when tapped and hands back to the
/// manager to rotate when it stops. The screen hosting it decides when to show and stop it.
/// </summary>
public sealed class MiniXPromoView : Behaviour
{
    [Wired]
    public RectTransform? popup;
    [Wired]
    public RawImage? rawImage;
    [Wired]
    public Text? title;
    [Wired]
    public Text? incentiveText;

    /// <summary>Largest share of the HUD's reference size the panel may cover; it is scaled down to fit.</summary>
    public float maxScreenShare = 0.8f;

    /// <summary>Shows the panel with the prepared video; false (and hidden) when no video is prepared.</summary>
    public bool Play()
    {
        var manager = MiniXPromoManager.Instance;
        if (manager.Video == MiniXPromoManager.VideoState.Prepared && manager.ShowingOne is { } entry)
        {
            if (title != null) title.Content = entry.title;
            if (incentiveText != null) incentiveText.Content = entry.incentiveText;
            var config = Config.Instance;
            if (popup != null)
            {
                popup.SizeDelta = new Vector2(config.MiniXPromoWidth, config.MiniXPromoHeight);
                var fit = FitScale(config.MiniXPromoWidth, config.MiniXPromoHeight, maxScreenShare);
                popup.Transform.LocalScale = new Vector3(fit, fit, 1f);
            }
            if (rawImage != null) rawImage.Texture = manager.VideoPlayer?.Texture;
            manager.PlayVideo();
            Analytics.Instance.LogEvent("mini_cross_show", "id", entry.id);
            SceneObject.SetActive(true);
            return true;
        }
        SceneObject.SetActive(false);
        return false;
    }

    public void Stop() => MiniXPromoManager.Instance.StopVideo();

    public bool Playing
    {
        get
        {
            var manager = MiniXPromoManager.Instance;
            return SceneObject.ActiveSelf && manager.ShowingOne is not null && manager.VideoPlayer is { IsPlaying: true };
        }
    }

    /// <summary>Opens the entry's store address (web addresses only) and reports the tap.</summary>
    public void Click()
    {
        if (MiniXPromoManager.Instance.ShowingOne is not { } entry) return;
        if (!WebAddress.IsWebAddress(entry.storeUrl))
        {
            Log.Warning($"Cross-promotion: not opening '{entry.storeUrl}' of '{entry.id}': only http and https addresses are opened");
            return;
        }
        PlatformServices.UrlOpener.Open(entry.storeUrl);
        Analytics.Instance.LogEvent("mini_cross_clicked", "id", entry.id);
    }

    /// <summary>The scale that fits a panel of width × height (layout units) into the given share of the 1280×720 HUD, at most 1.</summary>
    public static float FitScale(int width, int height, float share)
    {
        if (width <= 0 || height <= 0) return 1f;
        return MathF.Min(1f, MathF.Min(1280f * share / width, 720f * share / height));
    }
}
