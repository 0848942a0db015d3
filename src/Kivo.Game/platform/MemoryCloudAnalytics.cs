namespace Kivo;

/// <summary>Cloud analytics kept in memory: headless runs and tests read the collected events back.</summary>
public sealed class MemoryCloudAnalytics : ICloudAnalytics
{
    private readonly object gate = new();
    private readonly List<(string Name, CloudParameter[]? Parameters)> events = new();
    private volatile bool collectionEnabled;

    public bool CollectionEnabled => collectionEnabled;

    /// <summary>Thread that last switched collection; tests use it to see where the boot continuation ran.</summary>
    public int SwitchedOnThreadId { get; private set; }

    public IReadOnlyList<(string Name, CloudParameter[]? Parameters)> Events
    {
        get { lock (gate) return events.ToArray(); }
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        SwitchedOnThreadId = Environment.CurrentManagedThreadId;
        collectionEnabled = enabled;
    }

    public void LogEvent(string name) => Add(name, null);

    public void LogEvent(string name, CloudParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        Add(name, parameters);
    }

    private void Add(string name, CloudParameter[]? parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!collectionEnabled) return;
        lock (gate) events.Add((name, parameters));
    }
}
