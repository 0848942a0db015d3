using System.Globalization;
using Kivo.Engine.Core;

namespace Kivo;

/// <summary>
/// The run summary's advert and analytics figures: ads_shown (every advert), interstitials_shown,
/// rewarded_watched, promotions_shown (panels in breaks), analytics_events, analytics_dropped (events
/// dropped from a full queue).
/// </summary>
public static class AdsSummary
{
    public static void AddSummary(World world, IDictionary<string, string> summary)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(summary);
        var ads = world.FindFirst<Ads>(includeInactive: true);
        var analytics = world.FindFirst<Analytics>(includeInactive: true);
        summary["ads_shown"] = Text(ads?.AdvertsShown ?? 0);
        summary["interstitials_shown"] = Text(ads?.InterstitialsShown ?? 0);
        summary["rewarded_watched"] = Text(ads?.RewardedVideosWatched ?? 0);
        summary["promotions_shown"] = Text(global::RunTally.PromotionsShown);
        summary["analytics_events"] = Text(analytics?.EventsLogged ?? 0);
        summary["analytics_dropped"] = Text(analytics?.EventsDropped ?? 0);
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
