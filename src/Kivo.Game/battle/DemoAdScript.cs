using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Platform;

/// <summary>
/// The demo's adverts, told as a short story so that one run meets every advert event within a
/// few minutes: it answers for the desktop ad network (which loads fill, which shows fail), plays
/// the server that turns "interstitial_as_rewarded_video" on and off (through the remote
/// configuration's fetch, as a real server's change arrives), and sets the demo player's habits.
/// Each step ends on what has happened, never on the clock, so the window and headless runs tell
/// the same story. The capping rules are the game's own; only the first interstitial load waits
/// for the first break the caps let through, so that break finds nothing loaded yet.
/// </summary>
public sealed class DemoAdScript : Behaviour, IAdOutcomes
{
    public const string STAND_IN_KEY = "interstitial_as_rewarded_video";

    /// <summary>Where the demo player asks for a video while no offer stands.</summary>
    public const string PLACE = "demo_player";

    /// <summary>Game seconds before the controller's own first interstitial load: far later than the first break.</summary>
    public const float FirstLoadDelaySeconds = 3600f;

    /// <summary>Interstitial loads left unfilled at first: one whole load cycle.</summary>
    public const int UnfilledInterstitialLoads = 3;

    /// <summary>Real seconds without anything to watch before the player asks for a video anyway.</summary>
    public const float AskAfterSeconds = 6f;

    private Ads? ads;
    private OverlaidRemoteConfig? server;
    private int interstitialLoads;
    private int watchedBeforeStandIn;
    private bool asked;
    private bool standInFailed;
    private bool videoFailed;
    private float nothingToWatchFor;

    public DemoAdStep Step { get; private set; } = DemoAdStep.FirstVideo;

    public DesktopAdNetwork? Network { get; private set; }

    /// <summary>
    /// Whether the player takes the HUD's offer now. Once videos are back it leaves the offers
    /// until an interstitial has been shown: a watched video holds interstitials off for a while,
    /// and a video after every building would hold them off for good.
    /// </summary>
    public bool TakesOffers => Step != DemoAdStep.Normal || ads is not { InterstitialsShown: 0 };

    /// <summary>
    /// Sets the demo's adverts up in <paramref name="world"/> before the game starts its services:
    /// the script (kept across stages), the server's values laid over the remote configuration,
    /// and the network it answers for, which closes its own adverts and clicks each one once.
    /// </summary>
    public static DesktopAdNetwork Install(World world, DesktopAdSettings settings, ISettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(world);
        var obj = new SceneObject(world, "DemoAdScript");
        world.KeepAcrossStages(obj);
        var script = obj.AddComponent<DemoAdScript>();
        script.server = new OverlaidRemoteConfig(RemoteConfig.Service);
        RemoteConfig.Service = script.server;
        script.ads = Ads.Instance;
        script.ads.interstitialLoadDelayTime = FirstLoadDelaySeconds;
        script.Network = new DesktopAdNetwork(settings, closesItself: true, store, script) { ClicksEachAdvert = true };
        return script.Network;
    }

    public bool Fills(DesktopAdvertKind kind)
    {
        Advance();
        if (kind == DesktopAdvertKind.Interstitial) return ++interstitialLoads > UnfilledInterstitialLoads;
        return Step is DemoAdStep.FirstVideo or DemoAdStep.Normal;
    }

    public bool ShowFails(DesktopAdvertKind kind)
    {
        Advance();
        if (kind == DesktopAdvertKind.Interstitial)
        {
            // An interstitial asked for while a video request waits is standing in for it.
            if (Step != DemoAdStep.StandIn || standInFailed || ads is not { RewardedVideoPending: true }) return false;
            standInFailed = true;
            return true;
        }
        if (Step != DemoAdStep.Normal || videoFailed) return false;
        videoFailed = true;
        return true;
    }

    protected override void OnFrame()
    {
        Advance();
        if (Step != DemoAdStep.NoVideos || asked || ads is null) return;
        // The player, seeing no offer for a while, asks for a video all the same.
        var nothingToWatch = !ads.RewardedVideoCanBeServed && !ads.RewardedVideoPending && Network?.Advert is null;
        nothingToWatchFor = nothingToWatch ? nothingToWatchFor + World.Clock.UnscaledFrameTime : 0f;
        if (nothingToWatchFor < AskAfterSeconds) return;
        asked = true;
        ads.ShowRewardedVideo(PLACE, _ => { });
    }

    private void Advance()
    {
        if (ads is null || Network is null) return;
        switch (Step)
        {
            case DemoAdStep.FirstVideo when ads.RewardedVideosWatched > 0:
                Begin(DemoAdStep.NoVideos, "videos run dry");
                break;
            case DemoAdStep.NoVideos when asked && Network.IsInterstitialReady():
                watchedBeforeStandIn = ads.RewardedVideosWatched;
                Begin(DemoAdStep.StandIn, $"the server turns \"{STAND_IN_KEY}\" on");
                ServeStandIns(true);
                break;
            case DemoAdStep.StandIn when ads.RewardedVideosWatched > watchedBeforeStandIn:
                Begin(DemoAdStep.Normal, $"the server turns \"{STAND_IN_KEY}\" off and videos fill again");
                ServeStandIns(false);
                break;
        }
    }

    private void Begin(DemoAdStep step, string what)
    {
        Step = step;
        Log.Info($"Demo adverts: {what}");
    }

    // The value changes on the server; the game sees it through its own fetch and read-back.
    private void ServeStandIns(bool on)
    {
        server?.Serve(STAND_IN_KEY, on);
        Config.Instance.Fetch();
    }
}
