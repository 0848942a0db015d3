using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;
using Kivo.Engine.UI;
using Kivo.Tests.Support;

namespace Kivo.Game.Tests.services;

/// <summary>An ad network the test drives by hand: it records what it is asked and raises the events the test calls.</summary>
public sealed class ScriptedAdNetwork : AdNetworkEvents, IAdMediation
{
    public readonly List<string> Calls = new();
    public bool InterstitialReady;
    public bool RewardedAvailable;
    public Exception? ShowInterstitialThrows;

    public int Loads => Calls.Count(c => c == "LoadInterstitial");

    public string GetAdvertiserId() => "advertiser-1";
    public void SetUserId(string userId) => Calls.Add($"SetUserId({userId})");
    public void Init(string appKey) => Calls.Add($"Init({appKey})");
    public void LoadInterstitial() => Calls.Add("LoadInterstitial");
    public bool IsInterstitialReady() => InterstitialReady;

    public void ShowInterstitial()
    {
        Calls.Add("ShowInterstitial");
        if (ShowInterstitialThrows is not null) throw ShowInterstitialThrows;
    }

    public bool IsRewardedVideoAvailable() => RewardedAvailable;
    public void ShowRewardedVideo() => Calls.Add("ShowRewardedVideo");
    public void OnApplicationPause(bool paused) => Calls.Add($"Pause({paused})");

    public void LoadFails() => RaiseInterstitialAdLoadFailed(new AdError(AdError.NO_FILL, "No fill"));
    public void Loaded() => RaiseInterstitialAdReady();
    public void InterstitialShown() => RaiseInterstitialAdShowSucceeded();
    public void InterstitialShowFails() => RaiseInterstitialAdShowFailed(new AdError(AdError.SHOW_FAILED, "failed"));
    public void InterstitialCloses() => RaiseInterstitialAdClosed();
    public void InterstitialClicked() => RaiseInterstitialAdClicked();
    public void VideoOpens() => RaiseRewardedVideoAdOpened();
    public void VideoRewards() => RaiseRewardedVideoAdRewarded("DefaultRewardedVideo");
    public void VideoCloses() => RaiseRewardedVideoAdClosed();
    public void VideoShowFails() => RaiseRewardedVideoAdShowFailed(new AdError(AdError.SHOW_FAILED, "failed"));
}

/// <summary>Remote configuration without a server: the defaults, with the values a test overrides.</summary>
public sealed class FixedRemoteConfig(IReadOnlyDictionary<string, object> overrides) : IRemoteConfigService
{
    private readonly Dictionary<string, object> values = new();

    public void SetDefaults(IEnumerable<KeyValuePair<string, object>> defaults)
    {
        foreach (var (k, v) in defaults) values[k] = v;
        foreach (var (k, v) in overrides) values[k] = v;
    }

    public Task FetchAsync(TimeSpan cacheExpiration) => Task.CompletedTask;
    public bool ActivateFetched() => false;

    public RemoteConfigValue GetValue(string key) =>
        new(key, values.TryGetValue(key, out var v) ? RemoteConfigValue.ToText(v) : "", RemoteConfigValueSource.Remote);
}

/// <summary>
/// A headless world of quarter-second frames (so real times are exact) with every analytics
/// service ready and kept in memory, a scene manager with a loading shield, a temporary data
/// folder and the scripted ad network installed.
/// </summary>
public sealed class AdsFixture : IDisposable
{
    public readonly HeadlessHost Host = new(0.25f);
    public readonly CapturingLogSink Log = new();
    public readonly TempFolder Folder = new();
    public readonly ScriptedAdNetwork Network = new();
    public readonly MemoryDesignAnalytics Design = new();
    public readonly MemoryCloudAnalytics Cloud;
    public readonly LoadingShield Shield;

    public AdsFixture()
    {
        PlatformServices.DataDirectory = Folder.Path;
        GamePlatform.AdMediation = Network;
        GamePlatform.DesignAnalytics = Design;
        Cloud = (MemoryCloudAnalytics)GamePlatform.Cloud.Analytics;
        Cloud.SetAnalyticsCollectionEnabled(true);
        GameManager.ServicesOK = true;
        GamePlatform.Social.Init();
        NetworkReachability.Probe = () => true;

        var obj = new SceneObject(World, "loading", active: false);
        var image = obj.AddComponent<Image>();
        var icon = new SceneObject(World, "icon", obj.Transform, active: false).AddComponent<Image>();
        Shield = obj.AddComponent<LoadingShield>();
        Shield.image = image;
        Shield.icon = icon;
        SceneManager.Instance.loadingShield = Shield;
    }

    public World World => Host.World;

    public Ads Ads => Ads.Instance;

    public float Now => (float)World.Clock.RealTime;

    /// <summary>The advert events logged so far, by name (the game's own events, such as the remote values read back, left out).</summary>
    public IReadOnlyList<string> Events => Design.Events.Where(e => !GameEvents.All.Contains(e)).ToArray();

    /// <summary>The "place" parameter of each advert event of the cloud that had one, as "name:place".</summary>
    public IEnumerable<string> Places => Cloud.Events.Where(e => e.Parameters is not null && !GameEvents.All.Contains(e.Name)).Select(e => $"{e.Name}:{e.Parameters![0].Value}");

    /// <summary>Toasts shown or waiting, in order.</summary>
    public IReadOnlyList<string> Toasts => World.FindFirst<DesktopToaster>()?.History ?? [];

    /// <summary>Starts the ad controller through the configuration, as the game does, with the given remote values.</summary>
    public Ads Start(float loadDelay = 0f, params (string Key, object Value)[] remote)
    {
        RemoteConfig.Service = new FixedRemoteConfig(remote.ToDictionary(r => r.Key, r => r.Value));
        Ads.interstitialLoadDelayTime = loadDelay;
        Config.Instance.Init();
        return Ads;
    }

    /// <summary>Starts the controller and moves its caps out of the way: the first cap passed, nothing loading.</summary>
    public Ads StartReady()
    {
        var ads = Start(remote: ("interstitial_as_rewarded_video", false));
        ads.lastInterstitialShowTime = Now - 1000f;
        ads.lastRewardedVideoShowTime = Now - 1000f;
        ads.requestingInterstitial = false;
        ads.InterstitialAllowed = true;
        return ads;
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        Folder.Dispose();
    }
}
