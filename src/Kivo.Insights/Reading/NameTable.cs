using System.Text;

namespace Kivo.Insights.Reading;

/// <summary>
/// Hands out one string per distinct text, so a million events with a few dozen names (and
/// parameter values that repeat: places, ids, levels) cost a few dozen strings. Looked up by the
/// line's UTF-8 bytes, so a known text costs a hash and a compare, no decoding. Past
/// <see cref="Limit"/> distinct texts new ones are no longer kept, so unique values (seconds,
/// prices) cannot grow the table without bound.
/// </summary>
internal sealed class NameTable
{
    private readonly Dictionary<string, string> table;
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<byte>> lookup;

    public NameTable(int limit = 50_000)
    {
        Limit = limit;
        table = new Dictionary<string, string>(Utf8Comparer.Instance);
        lookup = table.GetAlternateLookup<ReadOnlySpan<byte>>();
    }

    public int Limit { get; }

    public int Count => table.Count;

    /// <summary>The string for UTF-8 text without JSON escapes.</summary>
    public string Get(ReadOnlySpan<byte> utf8)
    {
        if (lookup.TryGetValue(utf8, out var known)) return known;
        var made = Encoding.UTF8.GetString(utf8);
        if (table.Count < Limit) table.TryAdd(made, made);
        return made;
    }

    public string Get(string text)
    {
        if (table.TryGetValue(text, out var known)) return known;
        if (table.Count < Limit) table.Add(text, text);
        return text;
    }

    // Strings hashed by their UTF-8 bytes, so a line's bytes find them without being decoded.
    private sealed class Utf8Comparer : IEqualityComparer<string>, IAlternateEqualityComparer<ReadOnlySpan<byte>, string>
    {
        public static readonly Utf8Comparer Instance = new();

        public bool Equals(string? x, string? y) => string.Equals(x, y, StringComparison.Ordinal);

        public int GetHashCode(string text)
        {
            Span<byte> small = stackalloc byte[256];
            var count = Encoding.UTF8.GetByteCount(text);
            var bytes = count <= small.Length ? small[..count] : new byte[count];
            Encoding.UTF8.GetBytes(text, bytes);
            return GetHashCode((ReadOnlySpan<byte>)bytes);
        }

        public int GetHashCode(ReadOnlySpan<byte> utf8)
        {
            var hash = new HashCode();
            hash.AddBytes(utf8);
            return hash.ToHashCode();
        }

        public bool Equals(ReadOnlySpan<byte> utf8, string text)
        {
            // The usual case, ASCII, compared byte for char; anything else decoded.
            if (utf8.Length == text.Length && Ascii.IsValid(utf8)) return Ascii.Equals(utf8, text);
            return Encoding.UTF8.GetString(utf8) == text;
        }

        public string Create(ReadOnlySpan<byte> utf8) => Encoding.UTF8.GetString(utf8);
    }
}
