namespace Kivo;

/// <summary>
/// The remote-configuration service: built-in defaults, values fetched from a server and then
/// activated, and typed reads. A key without a remote value reads its default.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>Replaces the defaults; values are strings, 32/64-bit integers, floats, doubles or booleans.</summary>
    void SetDefaults(IEnumerable<KeyValuePair<string, object>> defaults);

    /// <summary>
    /// Fetches remote values unless the last fetch is younger than <paramref name="cacheExpiration"/>
    /// (zero always goes to the server). Failures fault the task; nothing is thrown directly.
    /// </summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the last fetched values the ones read; false when nothing new was fetched.</summary>
    bool ActivateFetched();

    RemoteConfigValue GetValue(string key);
}
