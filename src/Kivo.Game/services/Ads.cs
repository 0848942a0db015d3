/*
 * Runs two flows over one SDK, tied together by shared flags that the SDK's event handlers change.
 * Init comes first, on the main thread, because requests are answered through the events it hooks
 * up. ShowInterstitial checks the caps, then shows or reloads, and hands control back through
 * onFinished. ShowRewardedVideo parks its callback until a close or failure event delivers the
 * outcome through FinishRewardedRequest. The flag interstitialAsRewardedVideo marks an
 * interstitial that serves a rewarded request and steers the interstitial handlers onto the
 * rewarded path. Closing an interstitial starts the next preload.
 */
using System.Collections;
using Kivo.Engine.Core;
using Kivo.Engine.Platform;
using Kivo.Engine.Time;

namespace Kivo;

/// <summary>
/// Drives the ad-mediation SDK (<see cref="GamePlatform.AdMediation"/>): interstitials at breaks
/// in the game, shown only when the capping rules allow, and rewarded videos asked for by the
/// player, whose outcome goes back to the caller. One interstitial is kept preloaded; a failed
/// load is retried up to <see cref="maxInterstitialAttempts"/> requests per cycle. A rewarded
/// request can be served by a loaded interstitial when the configuration says so. The loading
/// shield is up while a rewarded video opens, a toast tells the player when no video can be
/// shown, and every step is reported to <see cref="Analytics"/>. Times are real time since the
/// start, unaffected by pausing the game.
/// </summary>
public sealed class Ads : Singleton<Ads>
{
    public const string TOAST_NO_VIDEO = "No video available at the moment. Try again later";
    public const string TOAST_NO_INTERNET = "No internet connection. Try again";
    public const string TOAST_VIDEO_FAILED = "Video failed to show. Please retry";

    public float interstitialLoadDelayTime = 3f;
    public int maxInterstitialAttempts = 3;
    internal int nInterstitialAttempts;
    internal bool interstitialShown;
    internal bool showingInterstitial;
    /// <summary>
    /// Set by LoadInterstitial and cleared by the ready event or when the attempts run out;
    /// meanwhile CanShowInterstitial is false, so a break cannot start a second load cycle.
    /// </summary>
    internal bool requestingInterstitial;
    internal bool interstitialAsRewardedVideo;
    internal float lastInterstitialShowTime;
    internal float lastRewardedVideoShowTime;
    /// <summary>
    /// The play count when an interstitial last showed for the caps, or at Init before the first
    /// one. It is a mark to subtract from, not a countdown.
    /// </summary>
    internal int nPlaysUntilLastAd;
    /// <summary>
    /// Result of the latest load, used to pick the analytics event; whether an interstitial can be
    /// shown now is asked of the SDK.
    /// </summary>
    internal InterstitialState interstitialState = InterstitialState.NotReady;

    public bool InterstitialAllowed { get; set; }

    /// <summary>
    /// Non-null while a rewarded request is open, which is what RewardedVideoPending reports and
    /// what turns a second request away.
    /// </summary>
    internal Action<RewardedVideoState>? rewardedVideoCallback;
    internal RewardedVideoState rewardedVideoState = RewardedVideoState.Closed;
    internal string? rewardedVideoTriggerPlace;

    public bool Initialized { get; private set; }

    internal Action? onIntersitialRequestProcessed;

    private IAdMediation? sdk;
    private int mainThreadId;

    /// <summary>Adverts that covered the screen in this run: interstitials (also those serving a rewarded request) and rewarded videos.</summary>
    public int AdvertsShown { get; private set; }

    /// <summary>Rewarded requests that ended <see cref="RewardedVideoState.Watched"/>.</summary>
    public int RewardedVideosWatched { get; private set; }

    /// <summary>Interstitials shown for the caps (not those serving a rewarded request).</summary>
    public int InterstitialsShown { get; private set; }

    /// <summary>An interstitial shown for the caps has opened and not closed yet.</summary>
    public bool InterstitialOnScreen { get; private set; }

    /// <summary>
    /// Raised when an interstitial shown for the caps closes. Its caller resumes when it opens;
    /// whoever must not go on behind it (the break after a fall) waits for this too.
    /// </summary>
    public event Action? InterstitialClosed;

    /// <summary>
    /// The checks run from hard stops to caps. The gap after a rewarded video holds even when
    /// enough games were played, while the play count can override the time cap between
    /// interstitials.
    /// </summary>
    public bool CanShowInterstitial
    {
        get
        {
            if (Profile.Instance.VIP) return false;
            if (!Initialized) return false;
            if (showingInterstitial) return false;
            if (requestingInterstitial) return false;
            var config = Config.Instance;
            var now = RealTime;
            // The last video time starts at 0, so this gap also applies to the first seconds of a
            // run.
            if (now - lastRewardedVideoShowTime < config.InterstitialRewardedVideoCappingTime) return false;
            // With GamesForInterstitial at 3 and a mark of 10, a play count of 13 allows an
            // interstitial however recent the last one was.
            if (Profile.Instance.PlayCount - nPlaysUntilLastAd >= config.GamesForInterstitial) return true;
            // Until one interstitial has been shown for the caps, the time is measured from Init
            // against the separate first cap.
            var cap = interstitialShown ? config.InterstitialCappingTime : config.FirstInterstitialCappingTime;
            return !(now - lastInterstitialShowTime < cap);
        }
    }

    public bool RewardedVideoReady => Initialized && sdk!.IsRewardedVideoAvailable();

    public bool InterstitialValid => Initialized && !showingInterstitial && !requestingInterstitial;

    /// <summary>
    /// Whether <see cref="ShowRewardedVideo"/> has something to show now: a rewarded video, or a
    /// ready interstitial when the configuration lets one serve the request.
    /// </summary>
    public bool RewardedVideoCanBeServed =>
        RewardedVideoReady
        || (Config.Instance.InterstitialAsRewadedVideo && InterstitialValid && sdk!.IsInterstitialReady());

    /// <summary>A rewarded request is waiting for its outcome.</summary>
    public bool RewardedVideoPending => rewardedVideoCallback is not null;

    private float RealTime => (float)World.Clock.RealTime;

    public void Init(string appKey)
    {
        if (Initialized) return;
        // OnMain compares against this id, so Init has to be called on the main thread. The early
        // return above also keeps the handlers from being subscribed twice.
        mainThreadId = Environment.CurrentManagedThreadId;
        sdk = GamePlatform.AdMediation;
        // Handlers are attached before the SDK is initialised, so events raised during its start
        // are not missed.
        sdk.RewardedVideoAdShowFailedEvent += e => OnMain(() => OnRewardedVideoAdShowFailed(e));
        sdk.RewardedVideoAdOpenedEvent += () => OnMain(OnRewardedVideoAdOpened);
        sdk.RewardedVideoAdClosedEvent += () => OnMain(OnRewardedVideoAdClosed);
        sdk.RewardedVideoAdStartedEvent += () => OnMain(OnRewardedVideoAdStarted);
        sdk.RewardedVideoAdEndedEvent += () => OnMain(OnRewardedVideoAdEnded);
        sdk.RewardedVideoAdRewardedEvent += p => OnMain(() => OnRewardedVideoAdRewarded(p));
        sdk.RewardedVideoAdClickedEvent += p => OnMain(() => OnRewardedVideoAdClicked(p));
        sdk.RewardedVideoAvailabilityChangedEvent += a => OnMain(() => OnRewardedVideoAvailabilityChanged(a));
        sdk.InterstitialAdReadyEvent += () => OnMain(OnInterstitialAdReady);
        sdk.InterstitialAdLoadFailedEvent += e => OnMain(() => OnInterstitialAdLoadFailed(e));
        sdk.InterstitialAdOpenedEvent += () => OnMain(OnInterstitialAdOpened);
        sdk.InterstitialAdClosedEvent += () => OnMain(OnInterstitialAdClosed);
        sdk.InterstitialAdShowSucceededEvent += () => OnMain(OnInterstitialAdShowSucceeded);
        sdk.InterstitialAdShowFailedEvent += e => OnMain(() => OnInterstitialAdShowFailed(e));
        sdk.InterstitialAdClickedEvent += () => OnMain(OnInterstitialAdClicked);

        sdk.SetUserId(sdk.GetAdvertiserId());
        sdk.Init(appKey);

        if (interstitialLoadDelayTime > 0f) StartSequence(LoadInterstitialWithDelay(interstitialLoadDelayTime));
        else LoadInterstitial(false);

        Initialized = true;
        // Both caps start counting here, so plays and time from before Init do not bring the first
        // interstitial forward.
        nPlaysUntilLastAd = Profile.Instance.PlayCount;
        lastInterstitialShowTime = RealTime;
    }

    /// <summary>
    /// Calls onFinished at once when nothing can be shown, so the game never waits for a load.
    /// Otherwise the callback is kept for the show events.
    /// </summary>
    public void ShowInterstitial(Action onFinished)
    {
        ArgumentNullException.ThrowIfNull(onFinished);
        if (!CanShowInterstitial)
        {
            onFinished();
            return;
        }
        Analytics.Instance.LogEvent("ad_fs_requested");
        if (sdk!.IsInterstitialReady())
        {
            showingInterstitial = false;
            ShowReadyInterstitial(onFinished);
            return;
        }
        // Logged before the reload, because LoadInterstitial resets the state to NotReady and the
        // reason would be lost.
        Analytics.Instance.LogEvent(interstitialState switch
        {
            InterstitialState.Available => "ad_fs_ready",
            InterstitialState.LoadFailed => "ad_fs_load_failed",
            _ => "ad_fs_not_ready",
        });
        // Starts a fresh cycle for a later break; this is also how loading resumes after an
        // earlier cycle used up its attempts.
        LoadInterstitial(false);
        onFinished();
    }

    /// <summary>
    /// The callback receives Closed at once if another request is open, NotReady if nothing can
    /// serve it, and otherwise the outcome when the advert closes or fails.
    /// </summary>
    public void ShowRewardedVideo(string place, Action<RewardedVideoState> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        rewardedVideoTriggerPlace = place;
        Analytics.Instance.LogEvent("ad_rw_clicked", "place", place);
        if (rewardedVideoCallback is not null)
        {
            callback(RewardedVideoState.Closed);
            return;
        }
        if (!RewardedVideoCanBeServed)
        {
            Analytics.Instance.LogEvent("ad_rw_not_available");
            callback(RewardedVideoState.NotReady);
            ShowRewardedVideoFailMessage();
            return;
        }
        // Clears the previous request's result; without this, a video closed early could still
        // report Watched from the one before.
        rewardedVideoState = RewardedVideoState.Closed;
        // Stored before the SDK is called, since an event raised on the main thread is handled
        // inside that call.
        rewardedVideoCallback = callback;
        SceneManager.Instance.ShowLoading(true, 0.7f, null);
        // A real video is preferred; the interstitial is used only when none is available.
        if (sdk!.IsRewardedVideoAvailable())
        {
            sdk.ShowRewardedVideo();
            return;
        }
        if (Config.Instance.InterstitialAsRewadedVideo)
        {
            interstitialAsRewardedVideo = true;
            // Drops the callback left by an earlier break, which the show-failed handler would
            // otherwise run for this rewarded request.
            onIntersitialRequestProcessed = null;
            sdk.ShowInterstitial();
        }
    }

    /// <summary>
    /// Begins a new cycle with the attempt count at zero; retries call the SDK directly so that the
    /// count carries on.
    /// </summary>
    private void LoadInterstitial(bool showImediately)
    {
        interstitialState = InterstitialState.NotReady;
        nInterstitialAttempts = 0;
        showingInterstitial = showImediately;
        requestingInterstitial = true;
        sdk!.LoadInterstitial();
    }

    private IEnumerator LoadInterstitialWithDelay(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        LoadInterstitial(false);
    }

    private void ShowReadyInterstitial(Action? onFinished)
    {
        // The switch for interstitials at breaks: when it is off the caller simply continues. A
        // rewarded request does not pass through here.
        if (!InterstitialAllowed)
        {
            onFinished?.Invoke();
            return;
        }
        showingInterstitial = false;
        // Set before the show call, because the SDK may raise its events before that call returns.
        onIntersitialRequestProcessed = onFinished;
        try
        {
            sdk!.ShowInterstitial();
        }
        catch (Exception e)
        {
            Log.Warning($"Ads: the ad network failed to show a ready interstitial: {e.Message}");
            onFinished?.Invoke();
        }
    }

    /// <summary>
    /// Shared by load and show failures. For a rewarded request it ends the request as Failed
    /// instead of retrying.
    /// </summary>
    private void RetryInterstitial()
    {
        if (interstitialAsRewardedVideo)
        {
            OnRewardedVideoFailed();
            interstitialAsRewardedVideo = false;
            Analytics.Instance.LogEvent("fs_as_rw_failed");
            return;
        }
        // The first request counts too: with a maximum of 3, failures one and two each load again
        // and the third gives up.
        nInterstitialAttempts++;
        if (nInterstitialAttempts < maxInterstitialAttempts)
        {
            sdk!.LoadInterstitial();
            return;
        }
        showingInterstitial = false;
        requestingInterstitial = false;
    }

    /// <summary>
    /// Shows a short Android toast through the native bridge, and throws if makeText returns no
    /// object.
    /// </summary>
    private void ShowMessage(string msg)
    {
        var activity = NativeBridge.CurrentActivity;
        var toast = NativeBridge.FindClass(NativeBridge.TOAST_CLASS);
        var length = toast.GetStatic("LENGTH_SHORT");
        var made = toast.CallStatic("makeText", activity, msg, length) as INativeObject
            ?? throw new NativeBridgeException("makeText gave no toast");
        made.Call("show");
    }

    private void ShowRewardedVideoFailMessage() =>
        ShowMessage(NetworkReachability.IsReachable ? TOAST_NO_VIDEO : TOAST_NO_INTERNET);

    private void OnRewardedVideoFailed()
    {
        ShowRewardedVideoFailMessage();
        SceneManager.Instance.HideLoading();
        FinishRewardedRequest(RewardedVideoState.Failed);
        ShowMessage(TOAST_VIDEO_FAILED);
    }

    // The pending caller gets its outcome once; the request is over.
    private void FinishRewardedRequest(RewardedVideoState state)
    {
        var callback = rewardedVideoCallback;
        // Cleared before the call so that the callback may ask for another video straight away. A
        // later close or failure event then finds nothing to deliver.
        rewardedVideoCallback = null;
        if (callback is null) return;
        if (state == RewardedVideoState.Watched) RewardedVideosWatched++;
        callback(state);
    }

    private void OnRewardedVideoAdShowFailed(AdError error)
    {
        Analytics.Instance.LogEvent("ad_rw_show_failed");
        OnRewardedVideoFailed();
    }

    private void OnRewardedVideoAdOpened()
    {
        AdvertsShown++;
        Analytics.Instance.LogEvent("ad_rw_shown", "place", rewardedVideoTriggerPlace!);
        SceneManager.Instance.HideLoading();
    }

    /// <summary>
    /// Delivers whatever state the earlier events left: Closed unless the video ended or was
    /// rewarded. Only a watched video restarts the gap that holds back interstitials.
    /// </summary>
    private void OnRewardedVideoAdClosed()
    {
        if (rewardedVideoState == RewardedVideoState.Watched)
        {
            lastRewardedVideoShowTime = RealTime;
            Analytics.Instance.LogEvent(interstitialAsRewardedVideo ? "fs_as_rw_watched" : "ad_rw_watched", "place", rewardedVideoTriggerPlace!);
        }
        SceneManager.Instance.HideLoading();
        FinishRewardedRequest(rewardedVideoState);
    }

    private void OnRewardedVideoAdStarted()
    {
    }

    /// <summary>
    /// Either this event or the reward event marks the request as watched; one of them arriving
    /// before the close is enough.
    /// </summary>
    private void OnRewardedVideoAdEnded() => rewardedVideoState = RewardedVideoState.Watched;

    private void OnRewardedVideoAdRewarded(string placement) => rewardedVideoState = RewardedVideoState.Watched;

    private void OnRewardedVideoAdClicked(string placement)
    {
    }

    private void OnRewardedVideoAvailabilityChanged(bool available)
    {
    }

    private void OnInterstitialAdReady()
    {
        interstitialState = InterstitialState.Available;
        requestingInterstitial = false;
        if (showingInterstitial) ShowReadyInterstitial(onIntersitialRequestProcessed);
    }

    private void OnInterstitialAdLoadFailed(AdError error)
    {
        // Stays LoadFailed while the retry is under way, until a ready event or a new cycle
        // replaces it.
        interstitialState = InterstitialState.LoadFailed;
        RetryInterstitial();
    }

    private void OnInterstitialAdOpened()
    {
    }

    private void OnInterstitialAdShowSucceeded()
    {
        AdvertsShown++;
        // An interstitial serving a rewarded request leaves the play mark, the interstitial time
        // and InterstitialOnScreen alone, so it neither uses up the caps nor raises
        // InterstitialClosed.
        if (interstitialAsRewardedVideo)
        {
            Analytics.Instance.LogEvent("fs_as_rw_shown", "place", rewardedVideoTriggerPlace!);
            return;
        }
        nPlaysUntilLastAd = Profile.Instance.PlayCount;
        Analytics.Instance.LogEvent("ad_fs_shown");
        lastInterstitialShowTime = RealTime;
        interstitialShown = true;
        InterstitialsShown++;
        InterstitialOnScreen = true;
        // The break's caller is released when the advert opens, not when it closes.
        onIntersitialRequestProcessed?.Invoke();
    }

    private void OnInterstitialAdShowFailed(AdError error)
    {
        Analytics.Instance.LogEvent("ad_fs_show_failed");
        RetryInterstitial();
        onIntersitialRequestProcessed?.Invoke();
    }

    /// <summary>
    /// Settles a rewarded request first, then preloads the next interstitial, and only then tells
    /// listeners that the screen is free.
    /// </summary>
    private void OnInterstitialAdClosed()
    {
        if (interstitialAsRewardedVideo)
        {
            lastRewardedVideoShowTime = RealTime;
            // An interstitial has no reward event here, so closing it counts as having watched it.
            rewardedVideoState = RewardedVideoState.Watched;
            OnRewardedVideoAdClosed();
            // Reset only after the call above, which reads the flag to choose the analytics event
            // name.
            interstitialAsRewardedVideo = false;
        }
        // Copied first, so that InterstitialOnScreen already reads false when the listeners run.
        var wasOnScreen = InterstitialOnScreen;
        InterstitialOnScreen = false;
        LoadInterstitial(false);
        if (wasOnScreen) InterstitialClosed?.Invoke();
    }

    private void OnInterstitialAdClicked()
    {
        if (!interstitialAsRewardedVideo) Analytics.Instance.LogEvent("ad_fs_clicked");
    }

    /// <summary>
    /// Passes pause and resume on to the SDK; before Init there is none to tell.
    /// </summary>
    protected override void OnPaused(bool paused)
    {
        if (Initialized) sdk!.OnApplicationPause(paused);
    }

    // Handlers touch the shield, toasts and the game's callbacks: a network that answers on
    // another thread has its events run on the main thread.
    private void OnMain(Action handler)
    {
        // On the main thread the handler runs inline, so state can change in the middle of an SDK
        // call; from other threads it is queued and runs later.
        if (Environment.CurrentManagedThreadId == mainThreadId) handler();
        else PlatformServices.Dispatcher.Post(handler);
    }
}
