/*
 * Holds the advert, promotion and rating names the tallies compare against and decides which
 * events are known. IsKnown accepts the fixed names, the game's own names and well-formed rating
 * names; InsightsAnalyzer counts the rest as unknown. Comparison of the fixed names is ordinal, so
 * case matters.
 */
namespace Kivo.Insights.Analysis;

/// <summary>The event names the report understands: the advert, rating and promotion events and the game's own.</summary>
internal static class KnownEvents
{
    public const string FsRequested = "ad_fs_requested";
    public const string FsReady = "ad_fs_ready";
    public const string FsLoadFailed = "ad_fs_load_failed";
    public const string FsNotReady = "ad_fs_not_ready";
    public const string FsShown = "ad_fs_shown";
    public const string FsShowFailed = "ad_fs_show_failed";
    public const string FsClicked = "ad_fs_clicked";
    public const string RwClicked = "ad_rw_clicked";
    public const string RwNotAvailable = "ad_rw_not_available";
    public const string RwShowFailed = "ad_rw_show_failed";
    public const string RwShown = "ad_rw_shown";
    public const string RwWatched = "ad_rw_watched";
    public const string FsAsRwShown = "fs_as_rw_shown";
    public const string FsAsRwWatched = "fs_as_rw_watched";
    public const string FsAsRwFailed = "fs_as_rw_failed";
    public const string PromoShow = "mini_cross_show";
    public const string PromoClicked = "mini_cross_clicked";
    /// <summary>
    /// Has to match the text before the number in UIRate.RATE_EVENT_FORMAT, or ratings turn into
    /// unknown events.
    /// </summary>
    public const string RatePrefix = "rate_select_";

    /// <summary>
    /// A new constant must be listed here too, otherwise the analyzer skips its events before any
    /// tally sees them.
    /// </summary>
    private static readonly HashSet<string> Names = new(StringComparer.Ordinal)
    {
        FsRequested, FsReady, FsLoadFailed, FsNotReady, FsShown, FsShowFailed, FsClicked,
        RwClicked, RwNotAvailable, RwShowFailed, RwShown, RwWatched, FsAsRwShown, FsAsRwWatched, FsAsRwFailed,
        PromoShow, PromoClicked,
    };

    public static bool IsKnown(string name) => Names.Contains(name) || GameEvents.All.Contains(name) || Rating(name) is not null;

    /// <summary>The stars of a "rate_select_N" event, or null.</summary>
    public static int? Rating(string name)
    {
        if (!name.StartsWith(RatePrefix, StringComparison.Ordinal)) return null;
        var digits = name.AsSpan(RatePrefix.Length);
        // One or two digits are accepted: "rate_select_5" gives 5, while a bare prefix or
        // "rate_select_100" gives null. The range of stars is not checked, so 42 passes. The limit
        // also keeps the parse below from overflowing.
        if (digits.IsEmpty || digits.Length > 2) return null;
        foreach (var c in digits)
            if (!char.IsAsciiDigit(c)) return null;
        return int.Parse(digits, System.Globalization.CultureInfo.InvariantCulture);
    }
}
