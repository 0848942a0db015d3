using System.Globalization;
using Kivo.Engine.Core;
using Kivo.Engine.Platform;

namespace Kivo;

/// <summary>
/// How the desktop ad network behaves, from the settings store: load latency, fill rate,
/// show-failure rate and advert lengths. Out-of-range values are brought into range with a
/// warning naming the setting, so a typo never breaks the game.
/// </summary>
public sealed record DesktopAdSettings
{
    public const string LOAD_LATENCY_MS = "ads_load_latency_ms";
    public const string FILL_RATE = "ads_fill_rate";
    public const string SHOW_FAILURE_RATE = "ads_show_failure_rate";
    public const string INTERSTITIAL_SECONDS = "ads_interstitial_seconds";
    public const string REWARDED_SECONDS = "ads_rewarded_seconds";
    public const string ADVERTISER_ID = "ads_advertiser_id";

    /// <summary>Seconds from a load request to its answer.</summary>
    public float LoadLatency { get; init; } = 1f;

    /// <summary>Share of load requests that get an advert (0..1); the rest fail with "no fill".</summary>
    public float FillRate { get; init; } = 1f;

    /// <summary>Share of show requests that fail (0..1).</summary>
    public float ShowFailureRate { get; init; }

    /// <summary>Countdown of an interstitial before it can be closed.</summary>
    public float InterstitialSeconds { get; init; } = 5f;

    /// <summary>Length of a rewarded video.</summary>
    public float RewardedSeconds { get; init; } = 6f;

    /// <summary>Seconds from a show request until the advert covers the screen.</summary>
    public float OpenDelay { get; init; } = 0.3f;

    /// <summary>Seconds before a rewarded video that could not be loaded is asked for again.</summary>
    public float RewardedRetrySeconds { get; init; } = 5f;

    public static DesktopAdSettings FromSettings(ISettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var defaults = new DesktopAdSettings();
        return defaults with
        {
            LoadLatency = InRange(store.GetInt(LOAD_LATENCY_MS, (int)(defaults.LoadLatency * 1000f)), LOAD_LATENCY_MS, 0, 60_000) / 1000f,
            FillRate = InRange(store.GetFloat(FILL_RATE, defaults.FillRate), FILL_RATE, 0f, 1f),
            ShowFailureRate = InRange(store.GetFloat(SHOW_FAILURE_RATE, defaults.ShowFailureRate), SHOW_FAILURE_RATE, 0f, 1f),
            InterstitialSeconds = InRange(store.GetFloat(INTERSTITIAL_SECONDS, defaults.InterstitialSeconds), INTERSTITIAL_SECONDS, 0.5f, 120f),
            RewardedSeconds = InRange(store.GetFloat(REWARDED_SECONDS, defaults.RewardedSeconds), REWARDED_SECONDS, 0.5f, 120f),
        };
    }

    /// <summary>The advertiser id kept in the settings, made (a random id) and stored on first use.</summary>
    public static string AdvertiserId(ISettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var id = store.GetString(ADVERTISER_ID, "");
        if (Guid.TryParse(id, out _)) return id;
        if (id.Length > 0) Log.Warning($"Setting \"{ADVERTISER_ID}\" is not an id ('{id}'); a new one is made");
        id = Guid.NewGuid().ToString("D", CultureInfo.InvariantCulture);
        store.SetString(ADVERTISER_ID, id);
        return id;
    }

    private static float InRange(float value, string key, float min, float max)
    {
        if (value >= min && value <= max) return value;
        var kept = float.IsNaN(value) ? min : Math.Clamp(value, min, max);
        Log.Warning($"Setting \"{key}\" = {value.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}; using {kept.ToString(CultureInfo.InvariantCulture)}");
        return kept;
    }
}
