using Kivo.Engine.Platform;

namespace Kivo;

/// <summary>
/// The ad network of runs that install none (headless tools, tests): it has nothing to show, so
/// every interstitial load fails with "no fill" on the main thread in the next frame and no
/// rewarded video is ever available.
/// </summary>
public sealed class UnfilledAdNetwork : AdNetworkEvents, IAdMediation
{
    private static readonly AdError NoFill = new(AdError.NO_FILL, "No ad network installed");

    public string GetAdvertiserId() => "";

    public void SetUserId(string userId)
    {
    }

    public void Init(string appKey)
    {
    }

    public void LoadInterstitial() => PlatformServices.Dispatcher.Post(() => RaiseInterstitialAdLoadFailed(NoFill));

    public bool IsInterstitialReady() => false;

    public void ShowInterstitial() => PlatformServices.Dispatcher.Post(() => RaiseInterstitialAdShowFailed(NoFill));

    public bool IsRewardedVideoAvailable() => false;

    public void ShowRewardedVideo() => PlatformServices.Dispatcher.Post(() => RaiseRewardedVideoAdShowFailed(NoFill));

    public void OnApplicationPause(bool paused)
    {
    }
}
