/*
 * Turns the analysed numbers into the charts of the report, one small method per chart. Draw runs
 * these methods in parallel and returns the charts in a fixed order. Each method picks its values
 * from the model, rounds them and writes the labels, then leaves the drawing to the shared
 * painter. HtmlReport finds charts by the id given as the first argument, so those ids must stay
 * as its sections name them.
 */
using System.Globalization;
using Kivo.Insights.Analysis;
using Kivo.Insights.Charts;

namespace Kivo.Insights.Report;

/// <summary>Turns the report's numbers into its pictures, in the order the page shows them.</summary>
internal sealed class ReportCharts(ChartPainter painter)
{
    public const string Blue = "#3B7DD8";
    public const string Orange = "#F28E2B";
    /// <summary>
    /// The caption of the shop chart names green and purple in words, so changing either colour
    /// means changing that text.
    /// </summary>
    public const string Green = "#4E9F5B";
    public const string Purple = "#8E6CC7";
    public const string Teal = "#2A9D8F";

    /// <summary>Above this many players the hourly rates are shown as a spread, not a bar per player.</summary>
    public const int MostPlayersShownOneByOne = 30;

    /// <summary>
    /// Every chart, in page order. They are drawn side by side: each is a plot of its own, and
    /// the plotting library's shared font cache is made for use from several threads.
    /// </summary>
    public IReadOnlyList<Chart> Draw(InsightsModel m)
    {
        // Nothing is drawn yet: these are only the calls to make. A new chart needs an entry here
        // and its id in a section of HtmlReport to be seen.
        var makers = new List<Func<Chart>>
        {
            () => AdvertsPerHour(m.Adverts),
            () => InterstitialGaps(m.Adverts),
            () => RewardedFunnel(m.Rewarded),
            () => LevelFunnel(m.Levels),
            () => LevelPlays(m.Levels),
            () => FurthestLevel(m.Levels),
            () => LevelTime(m.Levels),
            () => LevelCoins(m.Levels),
            () => InterstitialFunnel(m.Interstitials, m.Levels),
            () => SessionsPerDay(m.Sessions),
            () => PlayTimePerDay(m.Sessions),
            () => Rating(m.Rating),
            () => Promotion(m.Promotion),
            () => Shop(m.Shop),
        };
        // Each pass fills only its own slot, so no lock is needed and the order holds whichever
        // chart is finished first. Parallel.For returns once all are done; a chart that throws
        // surfaces as an AggregateException. The passes share one painter, so its methods must
        // stand being called at the same time.
        var charts = new Chart[makers.Count];
        Parallel.For(0, makers.Count, i => charts[i] = makers[i]());
        return charts;
    }

    /// <summary>
    /// Categories and values come from the same list in the same order, which is what pairs each
    /// bar with its day. The other bar charts rely on this too.
    /// </summary>
    private Chart SessionsPerDay(SessionStats s) => painter.Bars(
        "sessions-per-day", "Sessions per day", "Runs of the game that started on each day (UTC).", "Day", "Sessions",
        s.Days.Select(d => d.Date).ToArray(), [new ChartSeries("sessions", s.Days.Select(d => (double)d.Sessions).ToArray(), Blue)]);

    /// <summary>
    /// Seconds become minutes with one decimal: 754 s is drawn as 12.6. A session counts wholly for
    /// the day it started, even if it ran past midnight.
    /// </summary>
    private Chart PlayTimePerDay(SessionStats s) => painter.Bars(
        "play-time-per-day", "Play time per day", "Minutes played in the sessions that started on each day (UTC).", "Day", "Minutes",
        s.Days.Select(d => d.Date).ToArray(), [new ChartSeries("minutes", s.Days.Select(d => Math.Round(d.PlaySeconds / 60, 1)).ToArray(), Green)]);

    private Chart AdvertsPerHour(AdvertRates a)
    {
        // The guide line exists only when the cap is known. Its label also reads CappingSeconds
        // without a check, so a model that sets CapPerHour must set CappingSeconds too, or this
        // throws.
        var guide = a.CapPerHour is { } cap ? new ChartGuide(cap, $"interstitial cap: {Number(cap)} an hour (one per {Number(a.CappingSeconds!.Value)} s)") : null;
        const string caption = "Interstitials shown and rewarded videos watched per hour of play, for each player.";
        // The limit is checked against all players, including those without play time, who are
        // dropped only afterwards.
        if (a.Players.Count <= MostPlayersShownOneByOne)
        {
            // Players without play time have no meaningful rate. If none remain, the painter gets
            // empty lists along with the text to show instead.
            var players = a.Players.Where(p => p.Hours > 0).ToArray();
            return painter.Bars("adverts-per-hour", "Adverts per hour of play", caption, "", "Adverts per hour",
                players.Select(p => p.Label).ToArray(),
                [
                    new ChartSeries("interstitials shown", players.Select(p => Math.Round(p.InterstitialsPerHour, 1)).ToArray(), Blue),
                    new ChartSeries("rewarded videos watched", players.Select(p => Math.Round(p.RewardedPerHour, 1)).ToArray(), Orange),
                ], guide, "No play time measured");
        }
        // The horizontal axis now holds ranges of rates and the height counts players, so the cap
        // moves from a guide line into the caption.
        var (bins, interstitials, rewarded) = Spread(a.Players);
        var capLine = a.CapPerHour is { } perHour ? $" The interstitial capping time allows {Number(perHour)} an hour." : "";
        return painter.Bars("adverts-per-hour", "Players by adverts per hour of play", caption + " Players counted by their rate, in steps of two an hour." + capLine,
            "Adverts per hour", "Players", bins,
            [new ChartSeries("by interstitials shown", interstitials, Blue), new ChartSeries("by rewarded videos watched", rewarded, Orange)]);
    }

    /// <summary>Players (with play time) counted by their hourly rates, in steps of two an hour, on one scale for both kinds of advert.</summary>
    internal static (string[] Bins, double[] Interstitials, double[] Rewarded) Spread(IReadOnlyList<AdvertRates.Player> players)
    {
        // Leaves out players without play time, so the bars may add up to fewer than the number of
        // players.
        var playing = players.Where(p => p.Hours > 0).ToArray();
        // The bins must reach the highest rate of either kind, or the counting below would run
        // past the arrays. A top rate of 7.3 gives 3 + 1 = 4 bins, the last being 6–8. With nobody
        // playing, one empty bin remains.
        var top = playing.Length == 0 ? 1 : (int)(playing.Max(p => Math.Max(p.InterstitialsPerHour, p.RewardedPerHour)) / 2) + 1;
        var interstitials = new double[top];
        var rewarded = new double[top];
        foreach (var p in playing)
        {
            // Each player is counted once in both arrays. A rate on a boundary goes to the upper
            // bin: 2.0 / 2 is 1, the bin labelled 2–4.
            interstitials[(int)(p.InterstitialsPerHour / 2)]++;
            rewarded[(int)(p.RewardedPerHour / 2)]++;
        }
        return (Enumerable.Range(0, top).Select(i => $"{i * 2}–{i * 2 + 2}").ToArray(), interstitials, rewarded);
    }

    private Chart InterstitialGaps(AdvertRates a)
    {
        var g = a.Gaps;
        var guide = a.CappingSeconds is { } c ? new ChartGuide(c, $"capping time ({Number(c)} s)") : null;
        // Gaps beyond the last bin are not drawn, so the caption owns up to them. With 20 bins of
        // 30 s, for instance, it would name those longer than 600 s.
        var caption = $"Time from one interstitial shown to the next in the same session, in steps of {Number(g.BinSeconds)} s"
                      + (g.Longer > 0 ? $"; {g.Longer} longer than {Number(g.BinSeconds * g.Bins.Count)} s are left out." : ".");
        return painter.Histogram("interstitial-gaps", "Time between interstitials", caption, "Seconds since the interstitial before", "Interstitials",
            g.BinSeconds, g.Bins, guide, Blue, "Fewer than two interstitials in a session");
    }

    // Each level's end is the game's chance for an interstitial; the caps decide whether it is asked for.
    private Chart InterstitialFunnel(InterstitialFunnel f, LevelStats levels) => painter.Funnel(
        "interstitial-funnel", "Interstitials: level ends → requested → ready → shown → clicked",
        "Each level end is a chance for an interstitial; requested: the caps allowed one; ready: an advert was loaded when asked.",
        [("level ends", levels.Levels.Sum(l => l.Completed)), ("requested", f.Requested), ("ready", f.Ready), ("shown", f.Shown), ("clicked", f.Clicked)], Blue);

    /// <summary>
    /// The stages go in the order a video passes through them, so each can be compared with the one
    /// before.
    /// </summary>
    private Chart RewardedFunnel(RewardedFunnel f) => painter.Funnel(
        "rewarded-funnel", "Rewarded videos: offered → clicked → shown → watched",
        "Offers the HUD made, the offers taken, the videos (or stand-in interstitials) shown and those watched to the reward.",
        [("offered", f.Offered), ("clicked", f.Clicked), ("shown", f.Shown), ("watched", f.Watched)], Orange);

    /// <summary>
    /// Counts players, so someone who replays a level adds nothing here; LevelPlays counts every
    /// play.
    /// </summary>
    private Chart LevelFunnel(LevelStats l) => painter.Bars(
        "level-funnel", "Players at each level", "Players who started and who completed each level of the list: where the bars drop, players stop.",
        "Level", "Players", l.Levels.Select(x => Int(x.Number)).ToArray(),
        [
            new ChartSeries("started", l.Levels.Select(x => (double)x.PlayersStarted).ToArray(), Blue),
            new ChartSeries("completed", l.Levels.Select(x => (double)x.PlayersCompleted).ToArray(), Green),
        ]);

    /// <summary>
    /// Uses the counts of plays, not of players, so these bars can be higher than those of
    /// LevelFunnel for the same level.
    /// </summary>
    private Chart LevelPlays(LevelStats l) => painter.Bars(
        "level-plays", "Plays of each level", "Every start of a level (a restart or a pick from the list counts again) and every completion: a gap is plays given up.",
        "Level", "Plays", l.Levels.Select(x => Int(x.Number)).ToArray(),
        [
            new ChartSeries("started", l.Levels.Select(x => (double)x.Started).ToArray(), Blue),
            new ChartSeries("completed", l.Levels.Select(x => (double)x.Completed).ToArray(), Green),
        ]);

    /// <summary>
    /// The round is added to the label only after the first one, counting from one: Number 3 with
    /// Round 1 reads "3 (round 2)". This keeps the same level in different rounds apart. The bars
    /// follow the order of FurthestLevels, which is not sorted here.
    /// </summary>
    private Chart FurthestLevel(LevelStats l) => painter.Bars(
        "furthest-level", "Where each player is now", "Players by the furthest level they have started (a later round through the list counts further).",
        "Furthest level started", "Players",
        l.FurthestLevels.Select(f => f.Round == 0 ? Int(f.Number) : $"{Int(f.Number)} (round {Int(f.Round + 1)})").ToArray(),
        [new ChartSeries("players", l.FurthestLevels.Select(f => (double)f.Players).ToArray(), Purple)]);

    private Chart LevelTime(LevelStats l)
    {
        // Levels without a median are left out instead of drawn as zero, which also makes reading
        // the value below valid. A median of 95 s is drawn as 1.6 minutes.
        var done = l.Levels.Where(x => x.MedianSeconds is not null).ToArray();
        return painter.Bars("level-time", "Time to complete a level", "Median minutes from a level's start to its completion.",
            "Level", "Minutes", done.Select(x => Int(x.Number)).ToArray(),
            [new ChartSeries("median minutes", done.Select(x => Math.Round(x.MedianSeconds!.Value / 60, 1)).ToArray(), Teal)], empty: "No level completed yet");
    }

    private Chart LevelCoins(LevelStats l)
    {
        // The same filter as in LevelTime, on the mean. The bars show whole coins, while the table
        // in HtmlReport gives the mean with one decimal.
        var done = l.Levels.Where(x => x.MeanCoins is not null).ToArray();
        return painter.Bars("level-coins", "Coins per level", "Coins banked in a completed play of each level, on average.",
            "Level", "Coins", done.Select(x => Int(x.Number)).ToArray(),
            [new ChartSeries("coins", done.Select(x => Math.Round(x.MeanCoins!.Value)).ToArray(), Orange)], empty: "No level completed yet");
    }

    private Chart Rating(RatingStats r)
    {
        // One to five stars appear even when nobody chose them, so a gap shows as an empty bar. A
        // rating outside that range, if logged, gets its own bar in sorted order instead of being
        // lost.
        var stars = Enumerable.Range(1, 5).Union(r.Ratings.Keys).Order().ToArray();
        var categories = new[] { "closed without rating" }.Concat(stars.Select(s => s == 1 ? "1 star" : $"{Int(s)} stars")).ToArray();
        // Built in the same order as the categories, with the closed prompts first and then the
        // stars, so each value meets its label. A star count without an entry becomes 0.
        var values = new[] { (double)r.ClosedWithoutRating }.Concat(stars.Select(s => (double)r.Ratings.GetValueOrDefault(s))).ToArray();
        return painter.Bars("rating", "Rating prompt outcomes", $"What players did with the rating prompt, shown {(r.Shown == 1 ? "once" : Int(r.Shown) + " times")}.",
            "", "Prompts", categories, [new ChartSeries("prompts", values, Purple)], empty: "The rating prompt was never answered");
    }

    private Chart Promotion(IReadOnlyList<PromotionEntry> p) => painter.Bars(
        "promotion", "Cross-promotion: impressions and taps", "Times each promoted game's video was shown, and tapped.",
        "", "Times", p.Select(e => e.Id).ToArray(),
        [new ChartSeries("shown", p.Select(e => (double)e.Shows).ToArray(), Teal), new ChartSeries("tapped", p.Select(e => (double)e.Clicks).ToArray(), Orange)]);

    /// <summary>
    /// Purchases come first, then skills, in one list of rows on a common scale of counts. The
    /// prefixes "bought: " and "skill: " keep the two kinds apart where names coincide, and the
    /// coins spent appear only in the row's text.
    /// </summary>
    private Chart Shop(ShopStats s) => painter.Rows(
        "shop", "Purchases and skills", "Troopers bought and upgraded with banked coins (green), and the skills players used (purple).",
        s.Purchases.Select(p => ("bought: " + p.Kind, p.Count, $"{Int(p.Count)} ({p.Coins.ToString("N0", CultureInfo.InvariantCulture)} coins)", Green))
            .Concat(s.Skills.Select(k => ("skill: " + k.Name, k.Uses, Int(k.Uses), Purple))).ToArray(),
        "No purchase and no skill used");

    /// <summary>
    /// A value within a billionth of a whole number is written as whole, so a tiny rounding error
    /// in a division does not show. 1800 gives "1,800" and 12.5 gives "12.5". HtmlReport uses it
    /// for the cap, so page and chart write that number alike.
    /// </summary>
    internal static string Number(double value) => value.ToString(Math.Abs(value - Math.Round(value)) < 1e-9 ? "N0" : "0.#", CultureInfo.InvariantCulture);

    /// <summary>
    /// The invariant culture keeps labels the same on every machine; unlike Number, it puts no
    /// separator between thousands.
    /// </summary>
    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);
}
