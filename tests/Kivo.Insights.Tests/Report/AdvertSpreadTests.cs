/*
 * Checks how ReportCharts.Spread counts players into steps of two adverts an hour, with one set of
 * steps for interstitials and rewarded videos together.
 */
using Kivo.Insights.Analysis;
using Kivo.Insights.Report;

namespace Kivo.Insights.Tests.Report;

/// <summary>Past thirty players the hourly rates are drawn as a spread: players counted by their rate.</summary>
public sealed class AdvertSpreadTests
{
    /// <summary>
    /// The last two arguments are rates per hour already and are not divided by hours, which only
    /// decides whether the player counts.
    /// </summary>
    private static AdvertRates.Player Player(double hours, double interstitials, double rewarded) =>
        new("p", hours, 0, 0, interstitials, rewarded);

    [Fact]
    public void BothKindsShareOneScaleAndPlayersWithoutPlayTimeAreLeftOut()
    {
        var (bins, interstitials, rewarded) = ReportCharts.Spread(
        [
            Player(1, 0, 88.5),
            Player(2, 3.9, 4),
            Player(0.5, 64, 0),
            Player(0, 500, 500),
        ]);
        // The highest counted rate, 88.5, sets the scale for both kinds: 45 steps of 2 reach 90.
        // The player without play time would have stretched it to 500.
        Assert.Equal(45, bins.Length);
        Assert.Equal(("0–2", "88–90"), (bins[0], bins[^1]));
        Assert.Equal(1, interstitials[1]);
        Assert.Equal(1, interstitials[32]);
        Assert.Equal(1, rewarded[44]);
        // A rate on a boundary goes into the upper step: 4 falls in 4–6, index 2, while 3.9 stays
        // in 2–4, index 1.
        Assert.Equal(1, rewarded[2]);
        // Three of four players are counted in each kind, and a rate of 0 still counts, in the
        // first step.
        Assert.Equal((3.0, 3.0), (interstitials.Sum(), rewarded.Sum()));
    }

    [Fact]
    public void NobodyWithPlayTimeGivesOneEmptyStep()
    {
        var (bins, interstitials, rewarded) = ReportCharts.Spread([Player(0, 5, 5)]);
        Assert.Equal(["0–2"], bins);
        Assert.Equal((0.0, 0.0), (interstitials.Sum(), rewarded.Sum()));
    }
}
