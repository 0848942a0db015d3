/*
 * Implements the settings store over one dictionary of boxed values, where a key holds a single
 * value of whichever type was written last.
 */
using Kivo.Engine.Platform;

namespace Kivo.Bench;

/// <summary>Settings kept in memory only, so flipping a switch every frame measures the switch and not a file write.</summary>
internal sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    /// <summary>
    /// The getters fall back to the default both for a missing key and for a value of another type:
    /// after SetInt("a", 3), GetFloat("a", 1f) returns 1.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    public void SetFloat(string key, float value) => values[key] = value;

    public void SetString(string key, string value) => values[key] = value;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) => values.Remove(key);

    public void DeleteAll() => values.Clear();

    /// <summary>
    /// Builds a new list sorted by ordinal key, so later writes do not change a result already
    /// handed out.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, object>> Entries() => values.OrderBy(e => e.Key, StringComparer.Ordinal).ToList();

    public void Save()
    {
    }
}
