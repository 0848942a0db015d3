namespace Kivo.Insights.Analysis;

/// <summary>
/// The level funnel: for each level of the list, the plays started and completed, the players
/// who started and who completed it, the median time to complete it and the coins banked in a
/// completed play; and where each player's progress stands (the furthest level started).
/// Later rounds through the list count under the same level numbers.
/// </summary>
internal sealed record LevelStats(IReadOnlyList<LevelStats.Level> Levels, IReadOnlyList<LevelStats.Furthest> FurthestLevels, int HighestRound)
{
    internal sealed record Level(int Number, int Started, int Completed, int PlayersStarted, int PlayersCompleted, double? MedianSeconds, double? MeanCoins);

    /// <summary>Players whose furthest level started is <see cref="Number"/> of round <see cref="Round"/> (0 the first time through the list).</summary>
    internal sealed record Furthest(int Number, int Round, int Players);
}
