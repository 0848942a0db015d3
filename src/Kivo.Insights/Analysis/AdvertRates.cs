namespace Kivo.Insights.Analysis;

/// <summary>
/// Adverts per hour of play, overall and per player, against the cap the interstitial capping
/// time allows (one interstitial per <see cref="CappingSeconds"/>), and the time between one
/// shown interstitial and the next in the same session.
/// </summary>
internal sealed record AdvertRates(
    double PlayHours, double InterstitialsPerHour, double RewardedPerHour, double? CappingSeconds, double? CapPerHour,
    IReadOnlyList<AdvertRates.Player> Players, AdvertRates.GapHistogram Gaps)
{
    internal sealed record Player(string Label, double Hours, int Interstitials, int RewardedWatched, double InterstitialsPerHour, double RewardedPerHour);

    /// <summary>Gaps in bins of <see cref="BinSeconds"/> from 0; <see cref="Longer"/> past the last bin.</summary>
    internal sealed record GapHistogram(int Count, double BinSeconds, IReadOnlyList<int> Bins, int Longer, double? MedianSeconds, double? ShortestSeconds);
}
