using System.Text.Json;
using Kivo.Engine.Core;
using Kivo.Engine.Platform;

namespace Kivo;

/// <summary>
/// The desktop remote configuration: one JSON object of key → value fetched by HTTP GET from the
/// address in the setting "remote_config_url", with a time and size limit. Each value is checked
/// against the form of its key's default before it is kept: a value of the wrong form (a list
/// where a number belongs, a number too large) is refused alone with a warning and the key keeps
/// the value it had. The last fetched values are kept in the data directory and are the active
/// ones at the next start, checked the same way. Without an address the defaults stay. A "file:"
/// address reads a local file instead, so values can be tried without a server.
/// </summary>
public sealed class HttpRemoteConfigService : IRemoteConfigService
{
    public const string URL_SETTING = "remote_config_url";
    public const string TIMEOUT_SETTING = "remote_config_timeout_ms";
    public const string CACHE_FILE = "RemoteConfig.json";
    public const int DEFAULT_TIMEOUT_MS = 10_000;
    public const long MAX_BYTES = 1024 * 1024;

    private readonly object gate = new();
    private readonly string? url;
    private readonly string cachePath;
    private readonly TimeSpan timeout;
    private readonly long maxBytes;
    private readonly HttpDownloader downloader;
    private Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    private Dictionary<string, object> forms = new(StringComparer.Ordinal);
    private readonly RemoteValueTable<Entry> values = new();
    private DateTime? lastFetchUtc;
    private bool toldNoAddress;

    /// <summary>A value as it came: its text, and whether it was a JSON string.</summary>
    private readonly record struct Entry(string Text, bool IsText);

    public HttpRemoteConfigService(string? url, string cachePath, TimeSpan timeout, long maxBytes = MAX_BYTES, HttpDownloader? downloader = null)
    {
        if (!string.IsNullOrWhiteSpace(url) && !IsFileAddress(url, out _)) WebAddress.Require(url, nameof(url));
        ArgumentException.ThrowIfNullOrEmpty(cachePath);
        if (timeout <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(timeout), $"The fetch time limit must be positive, got {timeout}");
        this.url = string.IsNullOrWhiteSpace(url) ? null : url.Trim();
        this.cachePath = cachePath;
        this.timeout = timeout;
        this.maxBytes = maxBytes;
        this.downloader = downloader ?? PlatformServices.Downloader;
        LoadCache();
    }

    /// <summary>The service as the settings describe it; a bad address in the settings is logged and treated as none.</summary>
    public static HttpRemoteConfigService FromSettings()
    {
        var settings = PlatformServices.Settings;
        var address = settings.GetString(URL_SETTING, "");
        if (!string.IsNullOrWhiteSpace(address) && !WebAddress.IsWebAddress(address) && !IsFileAddress(address, out _))
        {
            Log.Error($"Setting \"{URL_SETTING}\" holds '{address}', which is neither an http or https address nor a file: address; remote configuration keeps its defaults");
            address = "";
        }
        var ms = settings.GetInt(TIMEOUT_SETTING, DEFAULT_TIMEOUT_MS);
        if (ms <= 0) ms = DEFAULT_TIMEOUT_MS;
        return new HttpRemoteConfigService(address, Path.Combine(PlatformServices.DataDirectory, CACHE_FILE), TimeSpan.FromMilliseconds(ms));
    }

    public string? Url => url;

    /// <summary>Replaces the defaults; kept values that do not fit their new default's form are dropped, with a warning.</summary>
    public void SetDefaults(IEnumerable<KeyValuePair<string, object>> table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var next = new Dictionary<string, string>(StringComparer.Ordinal);
        var nextForms = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, value) in table)
        {
            ArgumentException.ThrowIfNullOrEmpty(key);
            next[key] = RemoteConfigValue.ToText(value ?? throw new ArgumentException($"Default of \"{key}\" is null"));
            nextForms[key] = value;
        }
        lock (gate)
        {
            defaults = next;
            forms = nextForms;
            values.Active = Checked(values.Active, null, $"the kept values of '{cachePath}'");
            if (values.Fetched is { } waiting) values.Fetched = Checked(waiting, values.Active, $"the values fetched from '{url}'");
        }
    }

    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        if (url is null)
        {
            lock (gate)
            {
                if (!toldNoAddress) Log.Info($"No remote configuration address (setting \"{URL_SETTING}\"); keeping the defaults");
                toldNoAddress = true;
            }
            return;
        }
        var now = Outside.CurrentUtcNow;
        lock (gate)
        {
            if (lastFetchUtc is { } last && now - last < cacheExpiration) return;
        }
        // What the server (or file) answered is read from outside: a recording keeps it (without
        // secrets, as recordings travel in problem reports) and a replay is answered from it.
        var address = url;
        var secrets = ReportSecrets.ValuesInUse();
        var answer = new OutsideCodec<string>(text => ReportSecrets.WithoutSecrets(text, secrets), static text => text);
        Func<Task<string>> fetch = IsFileAddress(address, out var file)
            ? () => ReadFileAsync(file, maxBytes)
            : () => downloader.GetTextAsync(address, timeout, maxBytes);
        var outside = World.Current?.Outside;
        var text = await (outside is null ? fetch() : outside.Result("remote values", fetch, answer)).ConfigureAwait(false);
        var entries = ParseEntries(text, url);
        lock (gate)
        {
            entries = Checked(entries, values.Active, $"the values fetched from '{url}'");
            values.Fetched = entries;
            lastFetchUtc = now;
        }
        SaveCache(entries);
    }

    public bool ActivateFetched()
    {
        lock (gate) return values.Activate();
    }

    public RemoteConfigValue GetValue(string key)
    {
        lock (gate)
        {
            if (values.TryGetValue(key, static entry => entry.Text, out var remote)) return remote;
            if (defaults.TryGetValue(key, out var fallback)) return new RemoteConfigValue(key, fallback, RemoteConfigValueSource.Default);
        }
        return new RemoteConfigValue(key, "", RemoteConfigValueSource.Static);
    }

    /// <summary>Whether the address is an absolute "file:" address, and the local path it names.</summary>
    public static bool IsFileAddress(string address, out string path)
    {
        path = "";
        var text = address.Trim();
        if (!text.StartsWith("file:", StringComparison.OrdinalIgnoreCase)) return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || !uri.IsFile) return false;
        path = uri.LocalPath;
        return true;
    }

    // Through the platform's files: a named pipe or device at the address is refused unopened
    // (opening a pipe would hold the caller until something writes to it), a long file unread.
    private static Task<string> ReadFileAsync(string path, long maxBytes)
    {
        try
        {
            var files = PlatformServices.Files;
            if (files.KindOf(path) == FileKind.Missing) throw new DownloadException(path, "the file does not exist");
            return Task.FromResult(files.ReadAllText(path, maxBytes));
        }
        catch (FileTooLargeException e)
        {
            return Task.FromException<string>(new DownloadException(path, $"the file is over the limit of {maxBytes} bytes", e));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Task.FromException<string>(new DownloadException(path, $"the file cannot be read: {FileProblem.Describe(e)}", e));
        }
        catch (DownloadException e)
        {
            return Task.FromException<string>(e);
        }
    }

    /// <summary>Reads one JSON object of key → value; strings as they are, other values as their JSON text; null means "no value".</summary>
    private static Dictionary<string, Entry> ParseEntries(string json, string source)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"Remote configuration from '{source}' is a JSON {document.RootElement.ValueKind}, not an object of key → value");
            var values = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                switch (property.Value.ValueKind)
                {
                    case JsonValueKind.Null: break;
                    case JsonValueKind.String: values[property.Name] = new Entry(property.Value.GetString()!, IsText: true); break;
                    case JsonValueKind.True: values[property.Name] = new Entry("true", IsText: false); break;
                    case JsonValueKind.False: values[property.Name] = new Entry("false", IsText: false); break;
                    default: values[property.Name] = new Entry(property.Value.GetRawText(), IsText: false); break;
                }
            }
            return values;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Remote configuration from '{source}' is not valid JSON: {e.Message}", e);
        }
    }

    // Under the gate. The values that fit their key's default; a refused key keeps its value in
    // `previous` (if any), so one bad value neither stops the others nor undoes a good old one.
    private Dictionary<string, Entry> Checked(Dictionary<string, Entry> values, Dictionary<string, Entry>? previous, string where)
    {
        Dictionary<string, Entry>? result = null;
        foreach (var (key, entry) in values)
        {
            if (!forms.TryGetValue(key, out var form)) continue;
            var problem = RemoteValueForm.Problem(form, entry.Text, entry.IsText);
            if (problem is null) continue;
            result ??= new Dictionary<string, Entry>(values, StringComparer.Ordinal);
            var kept = previous is not null && previous.TryGetValue(key, out var old) ? old : (Entry?)null;
            if (kept is { } k) result[key] = k;
            else result.Remove(key);
            Log.Warning($"Remote configuration: refused \"{key}\" = {Shorten(entry)} in {where} ({problem}); it keeps {(kept is { } p ? $"its previous value {p.Text}" : $"its default {defaults[key]}")}");
        }
        return result ?? values;
    }

    private static string Shorten(Entry entry)
    {
        var text = entry.IsText ? $"\"{entry.Text}\"" : entry.Text;
        return text.Length <= 60 ? text : text[..57] + "...";
    }

    private void LoadCache()
    {
        var files = PlatformServices.Files;
        if (files.KindOf(cachePath) == FileKind.Missing) return;
        try
        {
            // Never larger than what a fetch accepts; anything bigger is not a copy of a fetch.
            values.Active = ParseEntries(files.ReadAllText(cachePath, maxBytes), cachePath);
        }
        catch (Exception e) when (FileProblem.IsAccessFailure(e) || e is InvalidDataException or FileTooLargeException)
        {
            // Only a copy of what the server sent; the next fetch replaces it.
            Log.Warning($"Ignoring the remote configuration cache '{cachePath}': {(e is InvalidDataException or FileTooLargeException ? e.Message : FileProblem.Describe(e))}");
        }
    }

    // The values as they came (numbers as numbers), so the next start checks them the same way.
    private void SaveCache(Dictionary<string, Entry> values)
    {
        try
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                writer.WriteStartObject();
                foreach (var (key, entry) in values)
                {
                    writer.WritePropertyName(key);
                    if (entry.IsText) writer.WriteStringValue(entry.Text);
                    else writer.WriteRawValue(entry.Text);
                }
                writer.WriteEndObject();
            }
            AtomicFile.WriteAllBytes(cachePath, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        }
        catch (Exception e) when (FileProblem.IsAccessFailure(e))
        {
            Log.Warning($"Could not keep the fetched remote configuration in '{cachePath}': {FileProblem.Describe(e)}");
        }
    }
}
