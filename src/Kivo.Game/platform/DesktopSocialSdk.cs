namespace Kivo;

/// <summary>
/// Social SDK of a desktop run: initialisation prepares the event file's folder on a worker
/// thread and then reports itself initialised; app events are appended to a JSON-lines file.
/// </summary>
public sealed class DesktopSocialSdk : ISocialSdk
{
    private readonly AnalyticsLogFile file;
    private volatile bool initialized;
    private int initStarted;

    public DesktopSocialSdk(string dataDirectory)
    {
        if (string.IsNullOrWhiteSpace(dataDirectory)) throw new ArgumentException("The social SDK needs a data directory", nameof(dataDirectory));
        file = new AnalyticsLogFile(Path.Combine(dataDirectory, "analytics", "social-events.jsonl"));
    }

    public string EventFile => file.Path;

    public bool IsInitialized => initialized;

    /// <summary>The initialisation work, once <see cref="Init"/> has been called.</summary>
    public Task? Initialization { get; private set; }

    public void Init()
    {
        if (Interlocked.Exchange(ref initStarted, 1) == 1) return;
        Initialization = Task.Run(() =>
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(file.Path)!);
                initialized = true;
            }
            catch (Exception e) when (e is UnauthorizedAccessException or IOException)
            {
                Kivo.Engine.Platform.Log.Warning($"Social SDK: cannot prepare '{file.Path}', staying uninitialised: {e.Message}");
            }
        });
    }

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!initialized) throw new InvalidOperationException($"Social SDK: app event '{name}' logged before initialisation finished");
        file.Append(name, parameters?.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)), valueToSum);
    }
}
