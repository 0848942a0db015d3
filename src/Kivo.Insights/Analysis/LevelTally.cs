/*
 * Counts level starts and completions in one row per level, across all players and rounds.
 * BeginPlayer sets the player whose events Add then takes, and EndPlayer adds that player's
 * furthest level to the shared counts. Result turns both into lists.
 */
using Kivo.Insights.Merging;

namespace Kivo.Insights.Analysis;

/// <summary>Collects level starts and completions per level and each player's furthest level.</summary>
internal sealed class LevelTally
{
    private sealed class Row
    {
        public int Started;
        public int Completed;
        /// <summary>
        /// Sets of player indexes, so replays raise Started and Completed but count a player once.
        /// </summary>
        public readonly HashSet<int> PlayersStarted = new();
        public readonly HashSet<int> PlayersCompleted = new();
        public readonly List<double> Seconds = new();
        public readonly List<double> Coins = new();
    }

    private readonly SortedDictionary<int, Row> rows = new();
    private readonly Dictionary<(int Round, int Level), int> furthest = new();
    private int player;
    private (int Round, int Level)? playerFurthest;
    private int highestRound;

    public void BeginPlayer(int index)
    {
        player = index;
        playerFurthest = null;
    }

    public void Add(in MergedEvent e)
    {
        var start = e.Name == GameEvents.LEVEL_START;
        if (!start && e.Name != GameEvents.LEVEL_COMPLETE) return;
        // Events whose level is not a number of at least 1 are dropped; an unreadable or negative
        // round counts as 0.
        if (Numbers.Int(e.Parameters[GameEvents.LEVEL]) is not { } level || level < 1) return;
        var round = Numbers.Int(e.Parameters[GameEvents.ROUND]) is { } r && r >= 0 ? r : 0;
        highestRound = Math.Max(highestRound, round);
        if (!rows.TryGetValue(level, out var row)) rows[level] = row = new Row();
        if (start)
        {
            row.Started++;
            row.PlayersStarted.Add(player);
            // Tuples compare by round first, so level 2 of round 1 is further than level 30 of
            // round 0. Completions do not move it.
            if (playerFurthest is not { } f || (round, level).CompareTo(f) > 0) playerFurthest = (round, level);
            return;
        }
        row.Completed++;
        row.PlayersCompleted.Add(player);
        // A completion without a readable time or coin count still counts; it is only left out of
        // the median or the average.
        if (Numbers.Real(e.Parameters[GameEvents.SECONDS]) is { } s) row.Seconds.Add(s);
        if (Numbers.Real(e.Parameters[GameEvents.COINS]) is { } c) row.Coins.Add(c);
    }

    public void EndPlayer()
    {
        // A player who started no level appears in no furthest entry.
        if (playerFurthest is { } f) furthest[f] = furthest.GetValueOrDefault(f) + 1;
    }

    /// <summary>
    /// Levels come out in ascending order from the sorted dictionary, furthest entries by round and
    /// then level.
    /// </summary>
    public LevelStats Result() => new(
        rows.Select(r => new LevelStats.Level(r.Key, r.Value.Started, r.Value.Completed, r.Value.PlayersStarted.Count, r.Value.PlayersCompleted.Count,
            Numbers.Median(r.Value.Seconds), r.Value.Coins.Count > 0 ? r.Value.Coins.Average() : null)).ToArray(),
        furthest.OrderBy(f => f.Key).Select(f => new LevelStats.Furthest(f.Key.Level, f.Key.Round, f.Value)).ToArray(),
        highestRound);
}
