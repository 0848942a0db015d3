using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kivo.Engine.Core;

namespace Kivo.Engine.Platform;

/// <summary>
/// The settings store kept in one JSON file. Changes are held in memory and written (atomically)
/// by <see cref="Save"/>, which the platform system also calls at the end of every frame with
/// pending changes and at shutdown. A setting of the wrong type or out of range is dropped alone
/// with a warning (a copy of the original file is kept aside). A file that is not JSON at all is
/// set aside and the store starts empty. A file that cannot be read (permission, input/output
/// error) is left as it is: defaults are used and nothing is written over it.
/// </summary>
public sealed class JsonFileSettingsStore : ISettingsStore
{
    public const string DefaultFileName = "settings.json";

    /// <summary>A longer file is not read: settings are a few hundred bytes.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private const string IntSection = "int";
    private const string FloatSection = "float";
    private const string StringSection = "string";

    private readonly object gate = new();
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private bool loaded;
    private bool dirty;
    private bool writeBlocked;
    private long changes;
    private long failedAtChange = -1;
    private string? writeProblem;
    // The reason of the write failure last logged: each reason is logged once, not at every retry.
    private string? loggedFailure;

    public JsonFileSettingsStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
    }

    public string FilePath { get; }

    /// <summary>Why changes cannot reach the file now (read failure, last write failed), or null.</summary>
    public string? WriteProblem
    {
        get { lock (gate) return writeProblem; }
    }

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
            ClearEntries();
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
                // Said once when the file was read; the changes stay in memory for this run.
                dirty = false;
                return;
            }
            var file = new SettingsFile { Int = new(ints), Float = new(floats), String = new(strings) };
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(file, FileOptions));
            dirty = false;
            writeProblem = null;
            if (loggedFailure is null) return;
            loggedFailure = null;
            Log.Info($"Settings saved to '{FilePath}' again");
        }
    }

    /// <summary>
    /// Writes pending changes unless the last attempt failed and nothing changed since; a failure
    /// is logged once per reason (and once more when writing works again), and the changes stay
    /// in memory for the next attempt.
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
            catch (Exception e) when (FileProblem.IsAccessFailure(e))
            {
                failedAtChange = changes;
                var reason = FileProblem.Describe(e);
                writeProblem = $"'{FilePath}' cannot be written: {reason}";
                if (reason == loggedFailure) return;
                loggedFailure = reason;
                Log.Error($"Could not save the settings to '{FilePath}': {reason}; the changes are kept and saving is tried again at each change");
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
        var files = PlatformServices.Files;
        // A folder, a named pipe or a device in its place is refused by the read, unopened.
        if (files.KindOf(FilePath) == FileKind.Missing) return;
        string text;
        try
        {
            text = files.ReadAllText(FilePath, MaxFileBytes);
        }
        catch (FileTooLargeException e)
        {
            SetAsideWhole(e.Message);
            return;
        }
        catch (Exception e) when (FileProblem.IsAccessFailure(e))
        {
            // Not proved damaged, only not readable now: keep it as it is and write nothing over it.
            BlockWrites(FileProblem.Describe(e));
            return;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            SetAsideWhole(e.Message);
            return;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAsideWhole($"the file holds a JSON {document.RootElement.ValueKind}, not an object");
                return;
            }
            var dropped = 0;
            foreach (var section in document.RootElement.EnumerateObject()) dropped += ReadSection(section);
            if (dropped > 0) KeepOriginal(dropped);
        }
    }

    /// <summary>Reads one typed section; a wrong-typed or out-of-range entry is dropped alone. Returns how many were dropped.</summary>
    private int ReadSection(JsonProperty section)
    {
        if (section.Name is not (IntSection or FloatSection or StringSection))
        {
            Log.Warning($"Settings file '{FilePath}': dropped the unknown section \"{section.Name}\"; the sections are \"{IntSection}\", \"{FloatSection}\" and \"{StringSection}\"");
            return 1;
        }
        if (section.Value.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"Settings file '{FilePath}': dropped the section \"{section.Name}\", which holds a JSON {section.Value.ValueKind} instead of key → value");
            return 1;
        }
        var dropped = 0;
        foreach (var entry in section.Value.EnumerateObject())
        {
            var problem = HasKeyUnlocked(entry.Name) ? "the key is already set in another section" : Store(section.Name, entry);
            if (problem is null) continue;
            dropped++;
            Log.Warning($"Settings file '{FilePath}': dropped the setting \"{entry.Name}\" = {Shorten(entry.Value.GetRawText())} ({problem}); its default applies and the other settings are kept");
        }
        return dropped;
    }

    // The entry's problem, or null once it is stored.
    private string? Store(string section, JsonProperty entry)
    {
        var value = entry.Value;
        switch (section)
        {
            case IntSection:
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i))
                {
                    ints[entry.Name] = i;
                    return null;
                }
                return $"not a whole number from {int.MinValue} to {int.MaxValue}";
            case FloatSection:
                if (ReadFloat(value) is { } f)
                {
                    floats[entry.Name] = f;
                    return null;
                }
                return "not a number in the range of a float";
            default:
                if (value.ValueKind == JsonValueKind.String)
                {
                    strings[entry.Name] = value.GetString()!;
                    return null;
                }
                return "not a text";
        }
    }

    // Read from the text as a float (not through a double, which could round twice); the named
    // values are the ones the writer uses for NaN and the infinities.
    private static float? ReadFloat(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            return value.GetString() switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => null,
            };
        }
        if (value.ValueKind != JsonValueKind.Number) return null;
        if (!float.TryParse(value.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return null;
        return float.IsFinite(f) ? f : null;
    }

    private static string Shorten(string json) => json.Length <= 60 ? json : json[..57] + "...";

    private bool HasKeyUnlocked(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    // The good settings are kept; a copy of the file as it was goes beside it, and the cleaned
    // file replaces it at the next write (due now), so the copy is made once.
    private void KeepOriginal(int dropped)
    {
        try
        {
            var aside = AtomicFile.CopyAside(FilePath, DateTime.UtcNow);
            Log.Warning($"Settings file '{FilePath}': {dropped} setting(s) dropped; the original is kept as '{aside}'");
            MarkChanged();
        }
        catch (Exception e) when (FileProblem.IsAccessFailure(e))
        {
            // Without a copy, writing the cleaned file would lose the dropped entries for good.
            writeBlocked = true;
            writeProblem = $"'{FilePath}' is not saved in this run: {dropped} setting(s) in it were dropped and no copy of it could be kept ({FileProblem.Describe(e)})";
            Log.Error($"Settings file {writeProblem}");
        }
    }

    private void SetAsideWhole(string problem)
    {
        ClearEntries();
        try
        {
            var aside = AtomicFile.SetAside(FilePath, DateTime.UtcNow);
            Log.Warning($"Settings file '{FilePath}' is unreadable ({problem}); moved it to '{aside}' and using defaults");
        }
        catch (Exception e) when (FileProblem.IsAccessFailure(e))
        {
            BlockWrites($"it is unreadable ({problem}) and could not be set aside ({FileProblem.Describe(e)})");
        }
    }

    private void BlockWrites(string why)
    {
        ClearEntries();
        writeBlocked = true;
        writeProblem = $"'{FilePath}' cannot be read ({why}); it is left as it is and changes are not saved in this run";
        Log.Error($"Settings file {writeProblem}; using defaults");
    }

    private void ClearEntries()
    {
        ints.Clear();
        floats.Clear();
        strings.Clear();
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
