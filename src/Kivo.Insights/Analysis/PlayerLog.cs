using Kivo.Insights.Merging;

namespace Kivo.Insights.Analysis;

/// <summary>One data directory (one player's game) and its events, all sinks merged, in the order they happened.</summary>
internal sealed class PlayerLog(string label, string directory, IReadOnlyList<MergedEvent> events)
{
    /// <summary>"player 1", "player 2", … in the order the directories were given.</summary>
    public string Label { get; } = label;

    public string Directory { get; } = directory;

    public IReadOnlyList<MergedEvent> Events { get; } = events;
}
