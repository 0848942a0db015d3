namespace Kivo.Insights.Analysis;

/// <summary>
/// One remote value as the players last read it back: each value in force with the players that
/// had it (most first), and how often it changed while they played.
/// </summary>
internal sealed record RemoteValue(string Key, IReadOnlyList<RemoteValue.InForce> Values, int Changes)
{
    internal sealed record InForce(string Value, int Players);
}
