namespace Kivo.Insights.Analysis;

/// <summary>Everything the report shows, as numbers; written into the page as its data, so tools and tests read the same figures.</summary>
internal sealed record InsightsModel(
    DateTime Generated,
    IReadOnlyList<DirectorySummary> Directories,
    int Players,
    int Events,
    SessionStats Sessions,
    InterstitialFunnel Interstitials,
    RewardedFunnel Rewarded,
    AdvertRates Adverts,
    LevelStats Levels,
    RatingStats Rating,
    IReadOnlyList<PromotionEntry> Promotion,
    ShopStats Shop,
    IReadOnlyList<RemoteValue> RemoteValues,
    IReadOnlyList<SinkCoverage> Sinks,
    ProblemSummary Problems)
{
    /// <summary>No event was found in any directory: the page says so and shows no pictures.</summary>
    public bool IsEmpty => Events == 0;
}
