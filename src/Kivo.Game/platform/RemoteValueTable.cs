namespace Kivo;

/// <summary>
/// The two generations of a remote-configuration service's values: the ones reads see
/// (<see cref="Active"/>) and the ones the last fetch brought, waiting for activation
/// (<see cref="Fetched"/>). Not locked itself: the owning service holds its lock around each call,
/// since fetches land on worker threads.
/// </summary>
internal sealed class RemoteValueTable<T>
{
    public Dictionary<string, T> Active { get; set; } = new(StringComparer.Ordinal);

    public Dictionary<string, T>? Fetched { get; set; }

    /// <summary>Makes the fetched values the active ones; false when nothing was fetched since the last activation.</summary>
    public bool Activate()
    {
        if (Fetched is null) return false;
        Active = Fetched;
        Fetched = null;
        return true;
    }

    /// <summary>The active value of <paramref name="key"/>, as a <see cref="RemoteConfigValueSource.Remote"/> value.</summary>
    public bool TryGetValue(string key, Func<T, string> text, out RemoteConfigValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Active.TryGetValue(key, out var entry))
        {
            value = new RemoteConfigValue(key, text(entry), RemoteConfigValueSource.Remote);
            return true;
        }
        value = default!;
        return false;
    }
}
