using System.Globalization;

namespace Kivo;

/// <summary>
/// The range a remote number must fall in to mean something for its key, beside its form: capping
/// times and play counts are not negative, the reward multiplier is at least 1, panel sizes are
/// above 0, the promotion's start hour is -1 (never) or an hour of the day, the catalogue version
/// is not negative. A key without an entry has no range.
/// </summary>
public readonly record struct RemoteValueRange(double Min, double Max, string Meaning)
{
    private static readonly Dictionary<string, RemoteValueRange> Ranges = new(StringComparer.Ordinal)
    {
        ["interstitial_capping_time"] = AtLeast(0, "seconds, at least 0"),
        ["interstitial_reward_capping_time"] = AtLeast(0, "seconds, at least 0"),
        ["first_interstitial_capping_time"] = AtLeast(0, "seconds, at least 0"),
        ["games_for_interstitial"] = AtLeast(0, "plays, at least 0"),
        ["games_for_rating"] = AtLeast(0, "plays, at least 0"),
        ["reward_multiplier"] = AtLeast(1, "at least 1"),
        ["mini_xpromo_width"] = AtLeast(1, "pixels, above 0"),
        ["mini_xpromo_height"] = AtLeast(1, "pixels, above 0"),
        ["mini_xpromo_start_hour"] = new(-1, 23, "-1 for never, else an hour from 0 to 23"),
        ["mini_xpromo_config_version"] = AtLeast(0, "at least 0"),
    };

    /// <summary>The range of <paramref name="key"/>, if it has one.</summary>
    public static RemoteValueRange? Of(string key) => Ranges.TryGetValue(key, out var range) ? range : null;

    /// <summary>Why <paramref name="value"/> is out of <paramref name="key"/>'s range ("out of range (at least 1)"), or null when it is in it or the key has none.</summary>
    public static string? Problem(string key, double value) =>
        Of(key) is { } range && !(value >= range.Min && value <= range.Max) ? $"out of range ({range.Meaning})" : null;

    private static RemoteValueRange AtLeast(double min, string meaning) => new(min, double.PositiveInfinity, meaning);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Min} to {Max} ({Meaning})");
}
