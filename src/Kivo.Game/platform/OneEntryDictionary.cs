/*
 * Answers dictionary queries by comparing the asked key with the one held, so nothing is hashed.
 * The indexer, ContainsKey and TryGetValue share that comparison, which is ordinal: case matters.
 * Enumeration goes through a small struct that holds its own copy of the key and value references.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Kivo;

/// <summary>
/// A read-only dictionary of exactly one entry: an event's single parameter costs one small
/// object instead of a hash table.
/// </summary>
public sealed class OneEntryDictionary(string key, object value) : IReadOnlyDictionary<string, object>
{
    public string Key => key;

    public object Value => value;

    public object this[string k] => k == key ? value : throw new KeyNotFoundException($"No parameter '{k}'; this event has only '{key}'");

    public IEnumerable<string> Keys => [key];

    public IEnumerable<object> Values => [value];

    public int Count => 1;

    public bool ContainsKey(string k) => k == key;

    public bool TryGetValue(string k, [MaybeNullWhen(false)] out object v)
    {
        v = k == key ? value : null;
        return k == key;
    }

    /// <summary>
    /// A foreach over the concrete type binds here and walks the entry without a heap allocation;
    /// through the interfaces the struct is boxed.
    /// </summary>
    public Enumerator GetEnumerator() => new(key, value);

    IEnumerator<KeyValuePair<string, object>> IEnumerable<KeyValuePair<string, object>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the one entry.</summary>
    public struct Enumerator(string key, object value) : IEnumerator<KeyValuePair<string, object>>
    {
        /// <summary>
        /// Set once the entry has been handed out, so MoveNext gives true once, then false until
        /// Reset.
        /// </summary>
        private bool moved;

        public readonly KeyValuePair<string, object> Current => new(key, value);

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (moved) return false;
            moved = true;
            return true;
        }

        public void Reset() => moved = false;

        public readonly void Dispose() { }
    }
}
