using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kivo.Engine.Platform;

/// <summary>
/// The settings store kept in one JSON file. Changes are held in memory and written (atomically)
/// by <see cref="Save"/>, which the platform system also calls at the end of every frame with
/// pending changes and at shutdown. A file that cannot be read is set aside with a warning and
/// the store starts empty; if it cannot even be moved, the store refuses to write over it.
/// </summary>
public sealed class JsonFileSettingsStore : ISettingsStore
{
    public const string DefaultFileName = "settings.json";

    private readonly object gate = new();
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private bool loaded;
    private bool dirty;
    private bool writeBlocked;
    private long changes;
    private long failedAtChange = -1;

    public JsonFileSettingsStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
    }

    public string FilePath { get; }

    /// <summary>Changes not yet written.</summary>
    public bool HasPendingChanges
    {
        get { lock (gate) return dirty; }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            EnsureLoaded();
            return ints.TryGetValue(CheckKey(key), out var v) ? v : defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
        {
            EnsureLoaded();
            return floats.TryGetValue(CheckKey(key), out var v) ? v : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
        {
            EnsureLoaded();
            return strings.TryGetValue(CheckKey(key), out var v) ? v : defaultValue;
        }
    }

    public void SetInt(string key, int value)
    {
        lock (gate)
        {
            EnsureLoaded();
            RemoveEverywhere(CheckKey(key));
            ints[key] = value;
            MarkChanged();
        }
    }

    public void SetFloat(string key, float value)
    {
        lock (gate)
        {
            EnsureLoaded();
            RemoveEverywhere(CheckKey(key));
            floats[key] = value;
            MarkChanged();
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            EnsureLoaded();
            RemoveEverywhere(CheckKey(key));
            strings[key] = value;
            MarkChanged();
        }
    }

    public bool HasKey(string key)
    {
        lock (gate)
        {
            EnsureLoaded();
            CheckKey(key);
            return ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            EnsureLoaded();
            if (RemoveEverywhere(CheckKey(key))) MarkChanged();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            EnsureLoaded();
            ints.Clear();
            floats.Clear();
            strings.Clear();
            MarkChanged();
        }
    }

    public IReadOnlyList<KeyValuePair<string, object>> Entries()
    {
        lock (gate)
        {
            EnsureLoaded();
            var all = new List<KeyValuePair<string, object>>(ints.Count + floats.Count + strings.Count);
            foreach (var (k, v) in ints) all.Add(new(k, v));
            foreach (var (k, v) in floats) all.Add(new(k, v));
            foreach (var (k, v) in strings) all.Add(new(k, v));
            all.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
            return all;
        }
    }

    public void Save()
    {
        lock (gate)
        {
            if (!dirty) return;
            if (writeBlocked)
            {
                Log.Error($"Settings not saved: '{FilePath}' could not be read or set aside, and is kept as it is");
                dirty = false;
                return;
            }
            var file = new SettingsFile { Int = new(ints), Float = new(floats), String = new(strings) };
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(file, FileOptions));
            dirty = false;
        }
    }

    /// <summary>
    /// Writes pending changes unless the last attempt failed and nothing changed since; a failure
    /// is logged, and the changes stay in memory for the next attempt.
    /// </summary>
    public void FlushPending()
    {
        lock (gate)
        {
            if (!dirty || failedAtChange == changes) return;
            try
            {
                Save();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failedAtChange = changes;
                Log.Error($"Could not save the settings to '{FilePath}': {e.Message}; will try again at the next change");
            }
        }
    }

    private void MarkChanged()
    {
        dirty = true;
        changes++;
    }

    private static string CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    private bool RemoveEverywhere(string key) => ints.Remove(key) | floats.Remove(key) | strings.Remove(key);

    private void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        if (!File.Exists(FilePath)) return;
        string problem;
        try
        {
            var file = JsonSerializer.Deserialize<SettingsFile>(File.ReadAllText(FilePath), FileOptions)
                       ?? throw new JsonException("the file holds null");
            Copy(file.Int, ints);
            Copy(file.Float, floats);
            Copy(file.String, strings);
            return;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
        }
        ints.Clear();
        floats.Clear();
        strings.Clear();
        try
        {
            var aside = AtomicFile.SetAside(FilePath, DateTime.UtcNow);
            Log.Warning($"Settings file '{FilePath}' is unreadable ({problem}); moved it to '{aside}' and using defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writeBlocked = true;
            Log.Error($"Settings file '{FilePath}' is unreadable ({problem}) and could not be set aside ({e.Message}); using defaults without saving");
        }
    }

    private static void Copy<T>(Dictionary<string, T>? from, Dictionary<string, T> to)
    {
        if (from is null) return;
        foreach (var (k, v) in from)
        {
            if (v is null) throw new JsonException($"entry '{k}' is null");
            to[k] = v;
        }
    }

    private static readonly JsonSerializerOptions FileOptions = new()
    {
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private sealed class SettingsFile
    {
        [JsonPropertyName("int")] public Dictionary<string, int>? Int { get; set; }

        [JsonPropertyName("float")] public Dictionary<string, float>? Float { get; set; }

        [JsonPropertyName("string")] public Dictionary<string, string>? String { get; set; }
    }
}
