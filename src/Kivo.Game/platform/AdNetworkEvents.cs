/*
 * Lets a derived ad network report load, show, click and reward results to its subscribers. C#
 * allows an event to be invoked only inside its declaring class, so a subclass goes through the
 * protected raise methods. Each one calls the handlers at once on the caller's thread and does
 * nothing without subscribers; queueing and order are left to the subclass, as DesktopAdNetwork
 * does with its pending queue.
 */
namespace Kivo;

/// <summary>The fifteen events of <see cref="IAdMediation"/> with one raise method each, for ad networks written here.</summary>
public abstract class AdNetworkEvents
{
    public event Action<AdError>? RewardedVideoAdShowFailedEvent;
    public event Action? RewardedVideoAdOpenedEvent;
    public event Action? RewardedVideoAdClosedEvent;
    public event Action? RewardedVideoAdStartedEvent;
    public event Action? RewardedVideoAdEndedEvent;
    /// <summary>
    /// Carries the placement name. DesktopAdNetwork raises it after the ended event and before the
    /// closed one; a video closed early raises closed alone.
    /// </summary>
    public event Action<string>? RewardedVideoAdRewardedEvent;
    public event Action<string>? RewardedVideoAdClickedEvent;
    /// <summary>
    /// DesktopAdNetwork raises this only on a change: false when a show uses up the loaded video,
    /// true when a later load fills.
    /// </summary>
    public event Action<bool>? RewardedVideoAvailabilityChangedEvent;
    public event Action? InterstitialAdReadyEvent;
    public event Action<AdError>? InterstitialAdLoadFailedEvent;
    public event Action? InterstitialAdOpenedEvent;
    public event Action? InterstitialAdClosedEvent;
    public event Action? InterstitialAdShowSucceededEvent;
    public event Action<AdError>? InterstitialAdShowFailedEvent;
    public event Action? InterstitialAdClickedEvent;

    protected void RaiseRewardedVideoAdShowFailed(AdError error) => RewardedVideoAdShowFailedEvent?.Invoke(error);
    protected void RaiseRewardedVideoAdOpened() => RewardedVideoAdOpenedEvent?.Invoke();
    protected void RaiseRewardedVideoAdClosed() => RewardedVideoAdClosedEvent?.Invoke();
    protected void RaiseRewardedVideoAdStarted() => RewardedVideoAdStartedEvent?.Invoke();
    protected void RaiseRewardedVideoAdEnded() => RewardedVideoAdEndedEvent?.Invoke();
    protected void RaiseRewardedVideoAdRewarded(string placement) => RewardedVideoAdRewardedEvent?.Invoke(placement);
    protected void RaiseRewardedVideoAdClicked(string placement) => RewardedVideoAdClickedEvent?.Invoke(placement);
    protected void RaiseRewardedVideoAvailabilityChanged(bool available) => RewardedVideoAvailabilityChangedEvent?.Invoke(available);
    protected void RaiseInterstitialAdReady() => InterstitialAdReadyEvent?.Invoke();
    protected void RaiseInterstitialAdLoadFailed(AdError error) => InterstitialAdLoadFailedEvent?.Invoke(error);
    protected void RaiseInterstitialAdOpened() => InterstitialAdOpenedEvent?.Invoke();
    protected void RaiseInterstitialAdClosed() => InterstitialAdClosedEvent?.Invoke();
    /// <summary>
    /// DesktopAdNetwork queues this right after the opened event, so it marks the advert's start,
    /// not its end.
    /// </summary>
    protected void RaiseInterstitialAdShowSucceeded() => InterstitialAdShowSucceededEvent?.Invoke();
    protected void RaiseInterstitialAdShowFailed(AdError error) => InterstitialAdShowFailedEvent?.Invoke(error);
    protected void RaiseInterstitialAdClicked() => InterstitialAdClickedEvent?.Invoke();
}
