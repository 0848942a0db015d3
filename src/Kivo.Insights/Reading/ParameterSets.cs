using System.Runtime.CompilerServices;

namespace Kivo.Insights.Reading;

/// <summary>
/// Hands out one array per distinct set of parameters: most events repeat the same few (the
/// place of an advert, a level number), so a million of them cost a few hundred arrays. Sets
/// are told apart by their strings' identity (the name table hands out one string per text), and
/// past <see cref="Limit"/> sets new ones are no longer kept.
/// </summary>
internal sealed class ParameterSets
{
    private readonly Dictionary<KeyValuePair<string, string>[], KeyValuePair<string, string>[]> table;
    private readonly Dictionary<KeyValuePair<string, string>[], KeyValuePair<string, string>[]>.AlternateLookup<ReadOnlySpan<KeyValuePair<string, string>>> lookup;

    public ParameterSets(int limit = 50_000)
    {
        Limit = limit;
        table = new Dictionary<KeyValuePair<string, string>[], KeyValuePair<string, string>[]>(SameStrings.Instance);
        lookup = table.GetAlternateLookup<ReadOnlySpan<KeyValuePair<string, string>>>();
    }

    public int Limit { get; }

    /// <summary>The array holding exactly <paramref name="items"/>.</summary>
    public KeyValuePair<string, string>[] Get(ReadOnlySpan<KeyValuePair<string, string>> items)
    {
        if (lookup.TryGetValue(items, out var known)) return known;
        var made = items.ToArray();
        if (table.Count < Limit) table.TryAdd(made, made);
        return made;
    }

    private sealed class SameStrings : IEqualityComparer<KeyValuePair<string, string>[]>,
        IAlternateEqualityComparer<ReadOnlySpan<KeyValuePair<string, string>>, KeyValuePair<string, string>[]>
    {
        public static readonly SameStrings Instance = new();

        public bool Equals(KeyValuePair<string, string>[]? x, KeyValuePair<string, string>[]? y) => x is not null && y is not null && Equals((ReadOnlySpan<KeyValuePair<string, string>>)x, y);

        public int GetHashCode(KeyValuePair<string, string>[] items) => GetHashCode((ReadOnlySpan<KeyValuePair<string, string>>)items);

        public int GetHashCode(ReadOnlySpan<KeyValuePair<string, string>> items)
        {
            var hash = new HashCode();
            foreach (var (key, value) in items)
            {
                hash.Add(RuntimeHelpers.GetHashCode(key));
                hash.Add(RuntimeHelpers.GetHashCode(value));
            }
            return hash.ToHashCode();
        }

        public bool Equals(ReadOnlySpan<KeyValuePair<string, string>> items, KeyValuePair<string, string>[] set)
        {
            if (items.Length != set.Length) return false;
            for (var i = 0; i < items.Length; i++)
                if (!ReferenceEquals(items[i].Key, set[i].Key) || !ReferenceEquals(items[i].Value, set[i].Value)) return false;
            return true;
        }

        public KeyValuePair<string, string>[] Create(ReadOnlySpan<KeyValuePair<string, string>> items) => items.ToArray();
    }
}
