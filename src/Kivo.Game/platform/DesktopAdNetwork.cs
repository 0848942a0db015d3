using Kivo.Engine.Core;
using Kivo.Engine.Platform;

namespace Kivo;

/// <summary>
/// An ad network that really runs on the desktop. Loads answer after the configured latency;
/// <see cref="IAdOutcomes"/> decides which are filled and which shows fail (the settings' rates,
/// or the demo's script). A shown advert covers
/// the window (drawn by <see cref="DesktopAdScreen"/>) and holds <see cref="GamePause"/> while
/// it is open: an interstitial counts down before its close button works, a rewarded video runs
/// its length and rewards only when it reaches the end (closing it early gives nothing). An
/// advert that fails to show is spent, as with mediation SDKs: the next show needs a new load. A
/// rewarded video is kept loaded in the background, as mediation SDKs do. Time is real time
/// while the application runs: the application's pause stops loads and adverts alike. Every
/// event is raised on the main thread, from the screen's frame. With <see cref="ClosesItself"/>
/// (runs without a player) an interstitial also closes at the end of its countdown.
/// </summary>
public sealed class DesktopAdNetwork : AdNetworkEvents, IAdMediation
{
    public const string REWARDED_PLACEMENT = "DefaultRewardedVideo";

    /// <summary>When the demo's player clicks an open advert (at half its length if it is shorter).</summary>
    public const float DemoClickSeconds = 1f;

    private static readonly AdError NotStarted = new(AdError.NOT_INITIALISED, "The ad network is not started");

    private readonly Queue<Action> pending = new();
    private readonly ISettingsStore? store;
    private readonly IAdOutcomes outcomes;
    private double now;
    private double interstitialDue = -1;
    private bool interstitialReady;
    private double rewardedDue = -1;
    private bool rewardedAvailable;
    private double openDue;
    private int adverts;

    /// <param name="store">Where the advertiser id is kept; none gives a fresh id each run.</param>
    /// <param name="outcomes">Which loads fill and which shows fail; by default the settings' rates.</param>
    public DesktopAdNetwork(DesktopAdSettings settings, bool closesItself, ISettingsStore? store = null, IAdOutcomes? outcomes = null)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        ClosesItself = closesItself;
        this.store = store;
        this.outcomes = outcomes ?? new RateAdOutcomes(settings);
    }

    public DesktopAdSettings Settings { get; }

    public bool ClosesItself { get; }

    /// <summary>The demo's player: clicks each advert once, a second after it opened (or half-way through a shorter one).</summary>
    public bool ClicksEachAdvert { get; init; }

    public bool Initialized { get; private set; }

    public string? AppKey { get; private set; }

    public string? UserId { get; private set; }

    public bool ApplicationPaused { get; private set; }

    /// <summary>The advert being opened or covering the screen, or none.</summary>
    public DesktopAdvert? Advert { get; private set; }

    /// <summary>Interstitial load requests answered so far, filled or not.</summary>
    public int InterstitialLoads { get; private set; }

    public string GetAdvertiserId() => store is null ? Guid.NewGuid().ToString("D") : DesktopAdSettings.AdvertiserId(store);

    public void SetUserId(string userId) => UserId = userId;

    /// <summary>Starts the network and its screen in the current world, and the first rewarded-video load.</summary>
    public void Init(string appKey)
    {
        if (Initialized) return;
        if (string.IsNullOrWhiteSpace(appKey)) Log.Warning("Ad network started without an application key");
        AppKey = appKey;
        Initialized = true;
        rewardedDue = now + Settings.LoadLatency;
        if (World.Current is { } world) DesktopAdScreen.Attach(world, this);
    }

    public void LoadInterstitial()
    {
        if (!Initialized)
        {
            Post(() => RaiseInterstitialAdLoadFailed(NotStarted));
            return;
        }
        if (interstitialDue >= 0) return; // the load under way answers this request too
        if (interstitialReady)
        {
            Post(RaiseInterstitialAdReady);
            return;
        }
        interstitialDue = now + Settings.LoadLatency;
    }

    public bool IsInterstitialReady() => interstitialReady;

    public void ShowInterstitial()
    {
        if (Refused(DesktopAdvertKind.Interstitial, interstitialReady, RaiseInterstitialAdShowFailed)) return;
        interstitialReady = false;
        Open(DesktopAdvertKind.Interstitial, Settings.InterstitialSeconds);
    }

    public bool IsRewardedVideoAvailable() => rewardedAvailable;

    public void ShowRewardedVideo()
    {
        if (Refused(DesktopAdvertKind.RewardedVideo, rewardedAvailable, RaiseRewardedVideoAdShowFailed)) return;
        SetRewardedAvailable(false);
        Open(DesktopAdvertKind.RewardedVideo, Settings.RewardedSeconds);
    }

    public void OnApplicationPause(bool paused) => ApplicationPaused = paused;

    /// <summary>The player's close button: ends an interstitial after its countdown, a rewarded video at any time.</summary>
    public bool Close()
    {
        if (Advert is not { CanClose: true } advert) return false;
        Finish(advert);
        return true;
    }

    /// <summary>
    /// The back key, which an advert takes from its show request until it closes: it closes the
    /// advert as the close button would (an interstitial once its countdown is over, a rewarded
    /// video at any time, early without the reward), and before that does nothing. False when no
    /// advert is up, so the key is someone else's.
    /// </summary>
    public bool Back()
    {
        if (Advert is null) return false;
        Close();
        return true;
    }

    /// <summary>The player clicked the advert itself.</summary>
    public void Click()
    {
        if (Advert is not { IsOpen: true } advert) return;
        if (advert.Kind == DesktopAdvertKind.Interstitial) Post(RaiseInterstitialAdClicked);
        else Post(() => RaiseRewardedVideoAdClicked(REWARDED_PLACEMENT));
    }

    /// <summary>Main thread, once a frame: advances loads and the advert by real time, then raises what happened.</summary>
    public void Tick(float realSeconds)
    {
        if (!ApplicationPaused && realSeconds > 0f)
        {
            now += realSeconds;
            AdvanceLoads();
            AdvanceAdvert(realSeconds);
        }
        // Only what was posted before this point: a handler's new request answers in a later frame.
        for (var n = pending.Count; n > 0 && pending.TryDequeue(out var raise); n--) raise();
    }

    private void AdvanceLoads()
    {
        if (interstitialDue >= 0 && now >= interstitialDue)
        {
            interstitialDue = -1;
            InterstitialLoads++;
            if (outcomes.Fills(DesktopAdvertKind.Interstitial))
            {
                interstitialReady = true;
                Post(RaiseInterstitialAdReady);
            }
            else Post(() => RaiseInterstitialAdLoadFailed(new AdError(AdError.NO_FILL, "No fill")));
        }
        if (rewardedDue >= 0 && now >= rewardedDue)
        {
            rewardedDue = -1;
            if (outcomes.Fills(DesktopAdvertKind.RewardedVideo)) SetRewardedAvailable(true);
            else rewardedDue = now + Settings.RewardedRetrySeconds;
        }
    }

    private void AdvanceAdvert(float realSeconds)
    {
        if (Advert is not { } advert) return;
        if (!advert.IsOpen)
        {
            if (now < openDue) return;
            advert.IsOpen = true;
            GamePause.Hold(GamePause.ADVERT);
            Log.Info($"Advert {advert.Number} ({Describe(advert.Kind)}, {advert.Length:0.#} s) covers the screen");
            if (advert.Kind == DesktopAdvertKind.Interstitial)
            {
                Post(RaiseInterstitialAdOpened);
                Post(RaiseInterstitialAdShowSucceeded);
            }
            else
            {
                Post(RaiseRewardedVideoAdOpened);
                Post(RaiseRewardedVideoAdStarted);
            }
            return;
        }
        var before = advert.Elapsed;
        advert.Elapsed += realSeconds;
        var clickAt = Math.Min(DemoClickSeconds, advert.Length * 0.5f);
        if (ClicksEachAdvert && before < clickAt && advert.Elapsed >= clickAt) Click();
        if (advert.Elapsed < advert.Length) return;
        if (advert.Kind == DesktopAdvertKind.RewardedVideo)
        {
            Post(RaiseRewardedVideoAdEnded);
            Post(() => RaiseRewardedVideoAdRewarded(REWARDED_PLACEMENT));
            Finish(advert);
        }
        else if (ClosesItself) Finish(advert);
    }

    // A show is refused when another advert is up, nothing is loaded or the outcomes say it
    // fails; an advert that failed to show is spent.
    private bool Refused(DesktopAdvertKind kind, bool loaded, Action<AdError> raiseFailed)
    {
        AdError? error = !Initialized ? NotStarted
            : Advert is not null ? new AdError(AdError.ALREADY_SHOWING, "Another advert is showing")
            : !loaded ? new AdError(AdError.NOT_READY, "No advert loaded")
            : outcomes.ShowFails(kind) ? new AdError(AdError.SHOW_FAILED, "The advert failed to show")
            : null;
        if (error is not { } e) return false;
        if (e.Code == AdError.SHOW_FAILED) Spend(kind);
        Post(() => raiseFailed(e));
        return true;
    }

    private void Spend(DesktopAdvertKind kind)
    {
        if (kind == DesktopAdvertKind.Interstitial)
        {
            interstitialReady = false;
            return;
        }
        SetRewardedAvailable(false);
        rewardedDue = now + Settings.LoadLatency;
    }

    private void Open(DesktopAdvertKind kind, float length)
    {
        Advert = new DesktopAdvert(kind, length, ++adverts);
        openDue = now + Settings.OpenDelay;
    }

    private void Finish(DesktopAdvert advert)
    {
        Advert = null;
        GamePause.Release(GamePause.ADVERT);
        Log.Info($"Advert {advert.Number} closed after {advert.Elapsed:0.#} s");
        if (advert.Kind == DesktopAdvertKind.Interstitial) Post(RaiseInterstitialAdClosed);
        else
        {
            Post(RaiseRewardedVideoAdClosed);
            rewardedDue = now + Settings.LoadLatency;
        }
    }

    private void SetRewardedAvailable(bool available)
    {
        if (rewardedAvailable == available) return;
        rewardedAvailable = available;
        Post(() => RaiseRewardedVideoAvailabilityChanged(available));
    }

    private void Post(Action raise) => pending.Enqueue(raise);

    private static string Describe(DesktopAdvertKind kind) => kind == DesktopAdvertKind.Interstitial ? "interstitial" : "rewarded video";
}
