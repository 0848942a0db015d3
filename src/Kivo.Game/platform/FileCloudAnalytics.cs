namespace Kivo;

/// <summary>Cloud analytics of a desktop run: collected events are appended to a JSON-lines file.</summary>
public sealed class FileCloudAnalytics : ICloudAnalytics, IDisposable
{
    public const string FILE_NAME = "cloud-events.jsonl";

    private readonly AnalyticsLogFile file;
    private volatile bool collectionEnabled;
    private int eventsWritten;

    public FileCloudAnalytics(string path) => file = new AnalyticsLogFile(path);

    public string Path => file.Path;

    public bool CollectionEnabled => collectionEnabled;

    /// <summary>Events written to the file so far (collection on, write succeeded).</summary>
    public int EventsWritten => Volatile.Read(ref eventsWritten);

    public void SetAnalyticsCollectionEnabled(bool enabled) => collectionEnabled = enabled;

    public void LogEvent(string name) => Write(name, null);

    public void LogEvent(string name, CloudParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        Write(name, parameters);
    }

    public void Dispose() => file.Dispose();

    private void Write(string name, CloudParameter[]? parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // With collection off the service keeps nothing, as the real one would.
        if (!collectionEnabled) return;
        if (file.Append(name, parameters)) Interlocked.Increment(ref eventsWritten);
    }
}
