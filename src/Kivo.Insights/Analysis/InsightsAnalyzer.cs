/*
 * Builds the report's model by feeding each player's events to a set of tallies. For every player
 * it opens the per-player tallies, passes the events through in order and closes them again; the
 * results are read once all players are done. Each event is also checked for which sinks carried
 * it, and names that KnownEvents rejects are counted aside without reaching a tally.
 */
using Kivo.Insights.Merging;
using Kivo.Insights.Reading;

namespace Kivo.Insights.Analysis;

/// <summary>Walks every player's merged events once, handing each to the tallies, and gathers their results.</summary>
internal static class InsightsAnalyzer
{
    public static InsightsModel Analyze(IReadOnlyList<PlayerLog> players, IReadOnlyList<DirectorySummary> directories, ProblemLog problems, DateTime generated)
    {
        var sessions = new SessionTally();
        var adverts = new AdvertTally();
        var levels = new LevelTally();
        var rating = new RatingTally();
        var promotion = new PromotionTally();
        var shop = new ShopTally();
        var remote = new RemoteValueTally();
        var unknown = new Dictionary<string, int>(StringComparer.Ordinal);
        // Indexed by the sink's enum value, so those values must run from 0 without holes.
        var sinkEvents = new int[SinkFiles.All.Length];
        var sinkMissing = new int[SinkFiles.All.Length];
        var events = 0;

        for (var p = 0; p < players.Count; p++)
        {
            var player = players[p];
            sessions.BeginPlayer(player.Label);
            adverts.BeginPlayer();
            // Levels get the index rather than the label, which keeps players apart even if two
            // labels are equal.
            levels.BeginPlayer(p);
            remote.BeginPlayer();
            var present = 0;
            // A separate pass first, because Cover needs every sink this player has before it can
            // call an event missing from one.
            foreach (var e in player.Events) present |= e.Sinks;
            foreach (var e in player.Events)
            {
                events++;
                Cover(e, present, sinkEvents, sinkMissing);
                if (!KnownEvents.IsKnown(e.Name))
                {
                    unknown[e.Name] = unknown.GetValueOrDefault(e.Name) + 1;
                    // Unknown events still count in the event total and the sink coverage.
                    continue;
                }
                sessions.Add(e);
                // The session number is read after sessions.Add has seen the same event, so the
                // order of these two calls matters.
                adverts.Add(e, sessions.SessionNumber);
                levels.Add(e);
                rating.Add(e);
                promotion.Add(e);
                shop.Add(e);
                remote.Add(e);
            }
            // Sessions are closed before PlayerSeconds is read for the advert rates.
            sessions.EndPlayer();
            adverts.EndPlayer(player.Label, sessions.PlayerSeconds);
            levels.EndPlayer();
            remote.EndPlayer();
        }

        // Most frequent first; equal counts go by ordinal name, so the order is the same on every
        // run.
        var unknownNames = unknown.OrderByDescending(u => u.Value).ThenBy(u => u.Key, StringComparer.Ordinal).Select(u => new ProblemSummary.Unknown(u.Key, u.Value)).ToArray();
        var problemSummary = new ProblemSummary(
            problems.Count(LineProblemKind.Torn), problems.Count(LineProblemKind.NotAnEvent), problems.Count(LineProblemKind.BadTime),
            problems.Count(LineProblemKind.SinksDisagree), unknown.Values.Sum(), unknownNames, problems.Examples);
        var coverage = SinkFiles.All.Select(s => new SinkCoverage(SinkFiles.Label(s), sinkEvents[(int)s], sinkMissing[(int)s])).ToArray();
        // Players without events are left out of the player count. The capping time for the advert
        // cap comes from the remote values seen in the events.
        return new InsightsModel(
            generated, directories, players.Count(p => p.Events.Count > 0), events,
            sessions.Result(), adverts.Interstitials(), adverts.Rewarded(), adverts.Rates(remote.CappingSeconds()),
            levels.Result(), rating.Result(), promotion.Result(), shop.Result(), remote.Result(), coverage, problemSummary);
    }

    /// <summary>
    /// If a player has events in sinks A and B, one found only in A adds to A's events and B's
    /// missing. A sink with nothing from this player is left alone, so an absent file does not
    /// count as lost events.
    /// </summary>
    private static void Cover(in MergedEvent e, int present, int[] events, int[] missing)
    {
        foreach (var sink in SinkFiles.All)
        {
            var bit = MergedEvent.Bit(sink);
            if ((e.Sinks & bit) != 0) events[(int)sink]++;
            else if ((present & bit) != 0) missing[(int)sink]++;
        }
    }
}
