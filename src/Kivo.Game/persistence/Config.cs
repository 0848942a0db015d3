using System.Globalization;
using Kivo.Engine.Core;
using Kivo.Engine.Platform;

namespace Kivo;

/// <summary>
/// The framework's tunable values with their built-in defaults. <see cref="Init"/> hands the
/// defaults to the remote-configuration service and reads every value back; <see cref="Fetch"/>
/// asks the server for new values in the background; <see cref="Sync"/>, on the main thread,
/// reads them back once a fetch has completed. Each read-back re-applies the music default and
/// announces <see cref="EventType.ConfigsLoaded"/>. Other code only reads these properties.
/// </summary>
public sealed partial class Config : Singleton<Config>
{
    /// <summary>Setting that holds the default ad-mediation application key.</summary>
    public const string IS_DEFAULT_ID_SETTING = "IS_DEFAULT_ID";

    /// <summary>The built-in default ad-mediation application key.</summary>
    public const string DEFAULT_IS_DEFAULT_ID = "7b0fa51c";

    private bool fetched;
    private Func<bool>? fetchedReady;

    // The value last refused per key: a bad value still served at the next read-back is not
    // warned about again.
    private readonly Dictionary<string, string> refused = new(StringComparer.Ordinal);

    /// <summary>The default ad-mediation application key: the setting if present, else the built-in one.</summary>
    public static string IS_DEFAULT_ID => PlatformServices.Settings.GetString(IS_DEFAULT_ID_SETTING, DEFAULT_IS_DEFAULT_ID);

    public float InterstitialCappingTime { get; private set; } = 60f;

    public float FirstInterstitialCappingTime { get; private set; } = 30f;

    public float InterstitialRewardedVideoCappingTime { get; private set; } = 20f;

    public bool InterstitialAsRewadedVideo { get; private set; }

    public int GamesForInterstitial { get; private set; } = 10;

    public int GamesForRating { get; private set; } = 20;

    public int RewardMultiplier { get; private set; } = 5;

    public int GamesForTutorial { get; private set; } = 3;

    public int KeyLevel { get; private set; } = 2;

    public string AdAppKey { get; private set; } = IS_DEFAULT_ID;

    public int MiniXPromoWidth { get; private set; } = 584;

    public int MiniXPromoHeight { get; private set; } = 660;

    public int MiniXPromoStartHour { get; private set; } = -1;

    public bool DefaultMusic { get; private set; }

    public bool NewLevelDesign { get; private set; }

    /// <summary>How many times the values have been read back from the service (for tools and tests).</summary>
    public int LoadCount { get; private set; }

    /// <summary>
    /// Cross-promotion is on once the hours part of the time since the first start (whole days
    /// dropped) has reached <see cref="MiniXPromoStartHour"/>; never when that is negative.
    /// </summary>
    public bool MiniXPromoEnabled
    {
        get
        {
            if (MiniXPromoStartHour < 0) return false;
            var span = World.Outside.Now - Profile.Instance.FirstOpenTime;
            return span.Hours >= MiniXPromoStartHour;
        }
    }

    /// <summary>The table of defaults handed to the service, in order; "current" entries take the values at this moment.</summary>
    public List<KeyValuePair<string, object>> BuildDefaults() =>
    [
        new("ironsource_id", IS_DEFAULT_ID),
        new("mini_xpromo_width", MiniXPromoWidth),
        new("mini_xpromo_height", MiniXPromoHeight),
        new("mini_xpromo_start_hour", MiniXPromoStartHour),
        new("mini_xpromo_config_url", ""),
        new("mini_xpromo_config_version", 0),
        new("interstitial_capping_time", InterstitialCappingTime),
        new("interstitial_reward_capping_time", InterstitialRewardedVideoCappingTime),
        new("first_interstitial_capping_time", FirstInterstitialCappingTime),
        new("interstitial_as_rewarded_video", InterstitialAsRewadedVideo),
        new("games_for_interstitial", GamesForInterstitial),
        new("games_for_rating", GamesForRating),
        new("country", 0),
        new("default_music", false),
        new("new_level_design", NewLevelDesign),
        new("reward_multiplier", RewardMultiplier),
        new("default_control_method", 2),
    ];

    public void Init()
    {
        RemoteConfig.Service.SetDefaults(BuildDefaults());
        LoadConfigs();
    }

    /// <summary>
    /// Starts a fetch that always goes to the server. Whatever its outcome, its continuation (on a
    /// worker thread) activates what the service holds and marks the values for the next
    /// <see cref="Sync"/>; a failure is logged, not retried.
    /// </summary>
    public void Fetch()
    {
        var service = RemoteConfig.Service;
        Task task;
        try
        {
            task = service.FetchAsync(TimeSpan.Zero);
        }
        catch (Exception e)
        {
            task = Task.FromException(e);
        }
        task.ContinueWith(t =>
        {
            if (t.IsFaulted) Log.Warning($"Remote configuration fetch failed: {t.Exception!.GetBaseException().Message}; keeping the values held");
            else if (t.IsCanceled) Log.Warning("Remote configuration fetch was cancelled; keeping the values held");
            service.ActivateFetched();
            Volatile.Write(ref fetched, true);
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Main thread: reads the values back if a fetch has completed since the last read.</summary>
    public void Sync()
    {
        // The continuation's flag is read through the run's outside readings, so a replay reads
        // the values back in the frame the recorded run did.
        fetchedReady ??= () => Volatile.Read(ref fetched);
        if (!World.Outside.Arrived("remote values fetched", fetchedReady)) return;
        Volatile.Write(ref fetched, false);
        LoadConfigs();
    }

    private void LoadConfigs()
    {
        var service = RemoteConfig.Service;
        LoadCount++;
        // A value of the wrong form, or out of its key's range, keeps the property's value, with
        // one warning naming the key, the value and what was expected; every other key is still
        // read and the follow-ups still run.
        AdAppKey = ReadString(service, "ironsource_id");
        MiniXPromoWidth = ReadInt32(service, "mini_xpromo_width", MiniXPromoWidth);
        MiniXPromoHeight = ReadInt32(service, "mini_xpromo_height", MiniXPromoHeight);
        MiniXPromoStartHour = ReadInt32(service, "mini_xpromo_start_hour", MiniXPromoStartHour);
        var catalogueUrl = ReadString(service, "mini_xpromo_config_url");
        var catalogueVersion = ReadInt32(service, "mini_xpromo_config_version", 0);
        InterstitialCappingTime = ReadFloat(service, "interstitial_capping_time", InterstitialCappingTime);
        InterstitialRewardedVideoCappingTime = ReadFloat(service, "interstitial_reward_capping_time", InterstitialRewardedVideoCappingTime);
        FirstInterstitialCappingTime = ReadFloat(service, "first_interstitial_capping_time", FirstInterstitialCappingTime);
        InterstitialAsRewadedVideo = ReadBool(service, "interstitial_as_rewarded_video", InterstitialAsRewadedVideo);
        GamesForInterstitial = ReadInt32(service, "games_for_interstitial", GamesForInterstitial);
        GamesForRating = ReadInt32(service, "games_for_rating", GamesForRating);
        DefaultMusic = ReadBool(service, "default_music", DefaultMusic);
        NewLevelDesign = ReadBool(service, "new_level_design", NewLevelDesign);
        RewardMultiplier = ReadInt32(service, "reward_multiplier", RewardMultiplier);
        Analytics.Instance.LogEvent(GameEvents.REMOTE_CONFIG, TuningValues());

        Preference.Instance.SetMusicToDefault();
        EventManager.Instance.Annouce(EventType.ConfigsLoaded, null);
        InitAds(AdAppKey);
        if (MiniXPromoEnabled) InitMiniXPromo(catalogueUrl, catalogueVersion);
    }

    private static string ReadString(IRemoteConfigService service, string key) => service.GetValue(key).StringValue;

    // The 64-bit value keeps its low 32 bits, as the service's integers are read into int fields;
    // the range is judged on what is kept.
    private int ReadInt32(IRemoteConfigService service, string key, int current)
    {
        var value = service.GetValue(key);
        if (!value.TryGetLong(out var n)) return Refused(value, RemoteValueForm.Problem(current, value.StringValue, isText: false) ?? "not a whole number", current);
        var kept = unchecked((int)n);
        return RemoteValueRange.Problem(key, kept) is { } problem ? Refused(value, problem, current) : Accepted(key, kept);
    }

    private float ReadFloat(IRemoteConfigService service, string key, float current)
    {
        var value = service.GetValue(key);
        var problem = RemoteValueForm.Problem(current, value.StringValue, isText: false);
        if (problem is not null) return Refused(value, problem, current);
        var kept = (float)value.DoubleValue;
        return RemoteValueRange.Problem(key, kept) is { } outside ? Refused(value, outside, current) : Accepted(key, kept);
    }

    private bool ReadBool(IRemoteConfigService service, string key, bool current)
    {
        var value = service.GetValue(key);
        return value.TryGetBoolean(out var b) ? Accepted(key, b) : Refused(value, "not true or false", current);
    }

    private T Accepted<T>(string key, T value)
    {
        refused.Remove(key);
        return value;
    }

    private T Refused<T>(RemoteConfigValue value, string problem, T current)
    {
        if (refused.TryGetValue(value.Key, out var before) && before == value.StringValue) return current;
        refused[value.Key] = value.StringValue;
        Log.Warning($"Remote configuration: \"{value.Key}\" = '{value.StringValue}' is {problem}; it keeps {Convert.ToString(current, CultureInfo.InvariantCulture)}");
        return current;
    }

    /// <summary>Starts the ad controller with the configured key; supplied by the ads code.</summary>
    partial void InitAds(string appKey);

    /// <summary>Starts the cross-promotion manager with the catalogue address and version; supplied by the promotion code.</summary>
    partial void InitMiniXPromo(string configUrl, int configVersion);
}
