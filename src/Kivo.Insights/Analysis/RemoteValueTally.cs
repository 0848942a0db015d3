/*
 * Tallies which remote values players ended up with and how often values changed during play. The
 * caller brackets each player's events, in time order, with BeginPlayer and EndPlayer. Add
 * overwrites the player's value per key, and EndPlayer counts what is left into inForce, from
 * which Result and CappingSeconds take their values.
 */
using Kivo.Insights.Merging;

namespace Kivo.Insights.Analysis;

/// <summary>Follows the remote values each player read back, keeping the last ones and counting changes.</summary>
internal sealed class RemoteValueTally
{
    public const string CappingKey = "interstitial_capping_time";

    private readonly Dictionary<string, Dictionary<string, int>> inForce = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> changes = new(StringComparer.Ordinal);
    /// <summary>
    /// Keys as first seen across players; Result keeps this order.
    /// </summary>
    private readonly List<string> order = new();
    private Dictionary<string, string> player = new(StringComparer.Ordinal);

    /// <summary>
    /// Without a fresh dictionary, the previous player's values would show up as changes and be
    /// counted again.
    /// </summary>
    public void BeginPlayer() => player = new Dictionary<string, string>(StringComparer.Ordinal);

    public void Add(in MergedEvent e)
    {
        if (e.Name != GameEvents.REMOTE_CONFIG) return;
        foreach (var (key, value) in e.Parameters.Items)
        {
            if (!changes.ContainsKey(key))
            {
                changes[key] = 0;
                order.Add(key);
            }
            // Compared as text with the reading before: a, a, b, a makes 2 changes. A player's
            // first reading makes none.
            if (player.TryGetValue(key, out var before) && before != value) changes[key]++;
            player[key] = value;
        }
    }

    public void EndPlayer()
    {
        foreach (var (key, value) in player)
        {
            if (!inForce.TryGetValue(key, out var values)) inForce[key] = values = new Dictionary<string, int>(StringComparer.Ordinal);
            values[value] = values.GetValueOrDefault(value) + 1;
        }
    }

    /// <summary>
    /// A key whose players have not reached EndPlayer gets an empty list.
    /// </summary>
    public IReadOnlyList<RemoteValue> Result() => order.Select(key => new RemoteValue(
        key,
        inForce.TryGetValue(key, out var values)
            ? values.OrderByDescending(v => v.Value).ThenBy(v => v.Key, StringComparer.Ordinal).Select(v => new RemoteValue.InForce(v.Key, v.Value)).ToArray()
            : [],
        changes[key])).ToArray();

    /// <summary>The interstitial capping time most players had, in seconds, or null when no player logged one.</summary>
    public double? CappingSeconds() =>
        inForce.TryGetValue(CappingKey, out var values) && values.Count > 0
            ? Numbers.Real(values.OrderByDescending(v => v.Value).ThenBy(v => v.Key, StringComparer.Ordinal).First().Key)
            : null;
}
