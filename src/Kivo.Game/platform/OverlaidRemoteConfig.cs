namespace Kivo;

/// <summary>
/// Another remote-configuration service with some values laid over it, arriving as a server's
/// would: a value given to <see cref="Serve"/> is taken by the next fetch and read once that fetch
/// is activated; every other key reads the inner service. The laid-over values are never written
/// to the inner service's kept copy, so a run that changes values this way leaves the next start
/// as it was.
/// </summary>
public sealed class OverlaidRemoteConfig(IRemoteConfigService inner) : IRemoteConfigService
{
    private readonly object gate = new();
    private readonly Dictionary<string, string> served = new(StringComparer.Ordinal);
    private readonly RemoteValueTable<string> values = new();

    public IRemoteConfigService Inner { get; } = inner ?? throw new ArgumentNullException(nameof(inner));

    /// <summary>What the "server" answers from now on for <paramref name="key"/>; read after the next fetch and activation.</summary>
    public void Serve(string key, object value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate) served[key] = RemoteConfigValue.ToText(value);
    }

    public void SetDefaults(IEnumerable<KeyValuePair<string, object>> defaults) => Inner.SetDefaults(defaults);

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        // Taken before the inner fetch, so a server that fails does not lose what was served.
        lock (gate) values.Fetched = new Dictionary<string, string>(served, StringComparer.Ordinal);
        return Inner.FetchAsync(cacheExpiration);
    }

    public bool ActivateFetched()
    {
        var activated = Inner.ActivateFetched();
        lock (gate) return values.Activate() || activated;
    }

    public RemoteConfigValue GetValue(string key)
    {
        lock (gate)
        {
            if (values.TryGetValue(key, static text => text, out var served)) return served;
        }
        return Inner.GetValue(key);
    }
}
