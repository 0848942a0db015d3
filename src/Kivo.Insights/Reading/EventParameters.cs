/*
 * Wraps a key/value array that many events may share and compares it by content, with an empty set
 * held as null so that the default value means no parameters.
 */
namespace Kivo.Insights.Reading;

/// <summary>The few name/value parameters of an event, as text; a name-only event has none.</summary>
internal readonly struct EventParameters : IEquatable<EventParameters>
{
    private readonly KeyValuePair<string, string>[]? items;

    /// <summary>
    /// The array is not copied, so it must not be changed afterwards.
    /// </summary>
    public EventParameters(KeyValuePair<string, string>[]? items) => this.items = items is { Length: > 0 } ? items : null;

    public static EventParameters None => default;

    public bool IsEmpty => items is null;

    public ReadOnlySpan<KeyValuePair<string, string>> Items => items;

    /// <summary>The value of the parameter <paramref name="name"/>, or null.</summary>
    public string? this[string name]
    {
        get
        {
            if (items is null) return null;
            // A key given twice yields its first value.
            foreach (var (key, value) in items)
                if (key == name) return value;
            return null;
        }
    }

    /// <summary>
    /// Order counts: a=1, b=2 differs from b=2, a=1.
    /// </summary>
    public bool Equals(EventParameters other)
    {
        var a = Items;
        var b = other.Items;
        if (a.Length != b.Length) return false;
        for (var i = 0; i < a.Length; i++)
            if (a[i].Key != b[i].Key || a[i].Value != b[i].Value) return false;
        return true;
    }

    public override bool Equals(object? obj) => obj is EventParameters other && Equals(other);

    /// <summary>
    /// Equal sets have equal lengths and so hash alike; different sets of one length collide and
    /// are told apart by Equals.
    /// </summary>
    public override int GetHashCode() => items is null ? 0 : items.Length;

    public override string ToString() => items is null ? "" : string.Join(", ", items.Select(p => p.Key + "=" + p.Value));
}
