namespace Kivo;

/// <summary>
/// The ad-mediation SDK: interstitials and rewarded videos. Its fifteen events may be raised on
/// any thread by a real SDK; the desktop one raises them on the main thread.
/// </summary>
public interface IAdMediation
{
    event Action<AdError>? RewardedVideoAdShowFailedEvent;
    event Action? RewardedVideoAdOpenedEvent;
    event Action? RewardedVideoAdClosedEvent;
    event Action? RewardedVideoAdStartedEvent;
    event Action? RewardedVideoAdEndedEvent;
    event Action<string>? RewardedVideoAdRewardedEvent;
    event Action<string>? RewardedVideoAdClickedEvent;
    event Action<bool>? RewardedVideoAvailabilityChangedEvent;
    event Action? InterstitialAdReadyEvent;
    event Action<AdError>? InterstitialAdLoadFailedEvent;
    event Action? InterstitialAdOpenedEvent;
    event Action? InterstitialAdClosedEvent;
    event Action? InterstitialAdShowSucceededEvent;
    event Action<AdError>? InterstitialAdShowFailedEvent;
    event Action? InterstitialAdClickedEvent;

    /// <summary>The device's advertiser id.</summary>
    string GetAdvertiserId();

    void SetUserId(string userId);

    void Init(string appKey);

    void LoadInterstitial();

    bool IsInterstitialReady();

    void ShowInterstitial();

    bool IsRewardedVideoAvailable();

    void ShowRewardedVideo();

    /// <summary>The application paused (true) or resumed (false).</summary>
    void OnApplicationPause(bool paused);
}
