/*
 * Gathers advert figures from the merged events of one player after another. For each player,
 * BeginPlayer clears the per-player fields, Add takes the events in order and EndPlayer stores a
 * row with that player's play time. Event counts, offers and gaps run on across players, so the
 * funnels and Rates are meant to be read after the last EndPlayer. Rates joins the stored rows
 * with the gap histogram.
 */
using Kivo.Insights.Merging;
using static Kivo.Insights.Analysis.KnownEvents;

namespace Kivo.Insights.Analysis;

/// <summary>Counts the advert events, per player for the hourly rates, and the gaps between interstitials.</summary>
internal sealed class AdvertTally
{
    public const double GapBinSeconds = 15;
    /// <summary>
    /// With 15-second bins this covers gaps below 600 seconds; a gap of exactly 600 gives bin 40
    /// and is counted in gapsLonger.
    /// </summary>
    public const int GapBins = 40;

    private readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);
    private readonly List<AdvertRates.Player> players = new();
    private readonly int[] gapBins = new int[GapBins];
    private readonly List<double> gaps = new();
    private int gapsLonger;
    private int offered;

    private int playerInterstitials;
    private int playerRewarded;
    private long lastShownTicks;
    private int lastShownSession;

    /// <summary>
    /// Without this reset a player's first interstitial could be measured against the previous
    /// player's last one.
    /// </summary>
    public void BeginPlayer()
    {
        playerInterstitials = playerRewarded = 0;
        lastShownTicks = 0;
        lastShownSession = -1;
    }

    /// <summary>
    /// Events must arrive in time order with the session they belong to. An offer is only counted,
    /// and names outside the two advert prefixes are ignored.
    /// </summary>
    public void Add(in MergedEvent e, int session)
    {
        var name = e.Name;
        if (name == GameEvents.REWARDED_OFFER_SHOWN)
        {
            offered++;
            return;
        }
        if (!name.StartsWith("ad_", StringComparison.Ordinal) && !name.StartsWith("fs_as_rw_", StringComparison.Ordinal)) return;
        counts[name] = counts.GetValueOrDefault(name) + 1;
        if (name == RwWatched || name == FsAsRwWatched) playerRewarded++;
        if (name != FsShown) return;
        playerInterstitials++;
        // A gap counts only within one session and when time does not run backwards. Shown at 100
        // s and 147 s, it is 47 s and falls in bin 3. The last showing is updated either way, so
        // the next gap starts from the newest one.
        if (lastShownSession == session && lastShownTicks != 0 && e.Ticks >= lastShownTicks) Gap((e.Ticks - lastShownTicks) / (double)TimeSpan.TicksPerSecond);
        lastShownTicks = e.Ticks;
        lastShownSession = session;
    }

    public void EndPlayer(string label, double playSeconds)
    {
        var hours = playSeconds / 3600;
        players.Add(new AdvertRates.Player(label, hours, playerInterstitials, playerRewarded, PerHour(playerInterstitials, hours), PerHour(playerRewarded, hours)));
    }

    public InterstitialFunnel Interstitials()
    {
        var requested = Count(FsRequested);
        var (available, failed, notReady) = (Count(FsReady), Count(FsLoadFailed), Count(FsNotReady));
        // Ready is what remains after the three reasons: 10 requests with 1, 2 and 3 of them leave
        // 4. The clamp keeps it from going negative when reasons outnumber requests.
        return new InterstitialFunnel(requested, Math.Max(0, requested - available - failed - notReady), Count(FsShown), Count(FsClicked), available, failed, notReady, Count(FsShowFailed));
    }

    /// <summary>
    /// Interstitials shown as rewarded videos are already included in the shown and watched totals,
    /// so their separate figures must not be added again.
    /// </summary>
    public RewardedFunnel Rewarded() => new(
        offered, Count(RwClicked), Count(RwShown) + Count(FsAsRwShown), Count(RwWatched) + Count(FsAsRwWatched),
        Count(RwNotAvailable), Count(RwShowFailed), Count(FsAsRwShown), Count(FsAsRwWatched), Count(FsAsRwFailed));

    public AdvertRates Rates(double? cappingSeconds)
    {
        // Overall rates divide summed adverts by summed hours instead of averaging player rates:
        // 10 in 1 hour and 0 in 3 hours give 2.5, not 5.
        var hours = players.Sum(p => p.Hours);
        var interstitials = players.Sum(p => p.Interstitials);
        var rewarded = players.Sum(p => p.RewardedWatched);
        // A capping time of 90 seconds allows 40 per hour; a null, zero or negative one gives no
        // cap.
        double? cap = cappingSeconds is > 0 ? 3600 / cappingSeconds.Value : null;
        return new AdvertRates(hours, PerHour(interstitials, hours), PerHour(rewarded, hours), cappingSeconds, cap, players.ToArray(), GapResult());
    }

    private AdvertRates.GapHistogram GapResult()
    {
        if (gaps.Count == 0) return new AdvertRates.GapHistogram(0, GapBinSeconds, gapBins, 0, null, null);
        // Median sorts the list in place, which is why gaps[0] is the shortest gap afterwards;
        // keep this order.
        var median = Numbers.Median(gaps);
        return new AdvertRates.GapHistogram(gaps.Count, GapBinSeconds, gapBins.ToArray(), gapsLonger, median, gaps[0]);
    }

    private void Gap(double seconds)
    {
        gaps.Add(seconds);
        var bin = (int)(seconds / GapBinSeconds);
        if (bin < GapBins) gapBins[bin]++;
        else gapsLonger++;
    }

    private int Count(string name) => counts.GetValueOrDefault(name);

    private static double PerHour(int n, double hours) => hours > 0 ? n / hours : 0;
}
