using System.Text;

namespace Kivo.Insights.Reading;

/// <summary>
/// Hands out one string per distinct text, so a million events with a few dozen names (and
/// parameter values that repeat: places, ids, levels) cost a few dozen strings. Past
/// <see cref="Limit"/> distinct texts new ones are no longer kept, so unique values (seconds,
/// prices) cannot grow the table without bound.
/// </summary>
internal sealed class NameTable
{
    private readonly Dictionary<string, string> table = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> lookup;

    public NameTable(int limit = 50_000)
    {
        Limit = limit;
        lookup = table.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public int Limit { get; }

    public int Count => table.Count;

    /// <summary>The string for UTF-8 text without JSON escapes.</summary>
    public string Get(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > 512) return Get(Encoding.UTF8.GetString(utf8));
        Span<char> chars = stackalloc char[utf8.Length];
        var n = Encoding.UTF8.GetChars(utf8, chars);
        return Get(chars[..n]);
    }

    public string Get(ReadOnlySpan<char> text)
    {
        if (lookup.TryGetValue(text, out var known)) return known;
        var made = new string(text);
        if (table.Count < Limit) table.Add(made, made);
        return made;
    }

    public string Get(string text)
    {
        if (table.TryGetValue(text, out var known)) return known;
        if (table.Count < Limit) table.Add(text, text);
        return text;
    }
}
