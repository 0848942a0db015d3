using System.Text.Json;
using Kivo.Engine.Platform;

namespace Kivo;

/// <summary>
/// The desktop remote configuration: one JSON object of key → value fetched by HTTP GET from the
/// address in the setting "remote_config_url", with a time and size limit. The last fetched values
/// are kept in the data directory and are the active ones at the next start. Without an address
/// the defaults stay. A "file:" address reads a local file instead, so values can be tried
/// without a server.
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
    private Dictionary<string, string> active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? fetched;
    private DateTime? lastFetchUtc;
    private bool toldNoAddress;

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

    public void SetDefaults(IEnumerable<KeyValuePair<string, object>> table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var next = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in table)
        {
            ArgumentException.ThrowIfNullOrEmpty(key);
            next[key] = RemoteConfigValue.ToText(value ?? throw new ArgumentException($"Default of \"{key}\" is null"));
        }
        lock (gate) defaults = next;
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
        lock (gate)
        {
            if (lastFetchUtc is { } last && DateTime.UtcNow - last < cacheExpiration) return;
        }
        var text = IsFileAddress(url, out var file)
            ? await ReadFileAsync(file, maxBytes).ConfigureAwait(false)
            : await downloader.GetTextAsync(url, timeout, maxBytes).ConfigureAwait(false);
        var values = Parse(text, url);
        lock (gate)
        {
            fetched = values;
            lastFetchUtc = DateTime.UtcNow;
        }
        SaveCache(values);
    }

    public bool ActivateFetched()
    {
        lock (gate)
        {
            if (fetched is null) return false;
            active = fetched;
            fetched = null;
            return true;
        }
    }

    public RemoteConfigValue GetValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (active.TryGetValue(key, out var remote)) return new RemoteConfigValue(key, remote, RemoteConfigValueSource.Remote);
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

    private static async Task<string> ReadFileAsync(string path, long maxBytes)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new DownloadException(path, "the file does not exist");
            if (info.Length > maxBytes) throw new DownloadException(path, $"the file of {info.Length} bytes is over the limit of {maxBytes} bytes");
            return await File.ReadAllTextAsync(path).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DownloadException(path, $"the file cannot be read: {e.Message}", e);
        }
    }

    /// <summary>Reads one JSON object of key → value; strings as they are, other values as their JSON text; null means "no value".</summary>
    public static Dictionary<string, string> Parse(string json, string source)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"Remote configuration from '{source}' is a JSON {document.RootElement.ValueKind}, not an object of key → value");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                switch (property.Value.ValueKind)
                {
                    case JsonValueKind.Null: break;
                    case JsonValueKind.String: values[property.Name] = property.Value.GetString()!; break;
                    case JsonValueKind.True: values[property.Name] = "true"; break;
                    case JsonValueKind.False: values[property.Name] = "false"; break;
                    default: values[property.Name] = property.Value.GetRawText(); break;
                }
            }
            return values;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Remote configuration from '{source}' is not valid JSON: {e.Message}", e);
        }
    }

    private void LoadCache()
    {
        if (!File.Exists(cachePath)) return;
        try
        {
            active = Parse(File.ReadAllText(cachePath), cachePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // Only a copy of what the server sent; the next fetch replaces it.
            Log.Warning($"Ignoring the remote configuration cache '{cachePath}': {e.Message}");
        }
    }

    private void SaveCache(Dictionary<string, string> values)
    {
        try
        {
            JsonRecords.WriteFile(cachePath, values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not keep the fetched remote configuration in '{cachePath}': {e.Message}");
        }
    }
}
