namespace Kivo;

/// <summary>Design events of a desktop run, one JSON line each in "design-events.jsonl" under the analytics folder.</summary>
public sealed class FileDesignAnalytics : IDesignAnalytics, IDisposable
{
    public const string FILE_NAME = "design-events.jsonl";

    private readonly AnalyticsLogFile file;
    private int initCalls;

    public FileDesignAnalytics(string dataDirectory)
    {
        if (string.IsNullOrWhiteSpace(dataDirectory)) throw new ArgumentException("The design analytics need a data directory", nameof(dataDirectory));
        file = new AnalyticsLogFile(AnalyticsLogFile.PathIn(dataDirectory, FILE_NAME));
    }

    public string Path => file.Path;

    public int InitCalls => Volatile.Read(ref initCalls);

    /// <summary>Nothing to wait for: the file is opened with the first event.</summary>
    public void Initialize() => Interlocked.Increment(ref initCalls);

    public void LogDesignEvent(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        file.Append(name, null);
    }

    public void Dispose() => file.Dispose();
}
