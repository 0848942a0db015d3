/*
 * Joins the log's sinks on construction and leaves them on disposal; a lock on the list guards
 * writes, reads and clearing.
 */
namespace Kivo.Engine.Core;

/// <summary>Keeps every message written while it is registered; tests read them back.</summary>
public sealed class CapturingLogSink : ILogSink, IDisposable
{
    private readonly List<LogEntry> entries = new();

    public CapturingLogSink() => Log.AddSink(this);

    public IReadOnlyList<LogEntry> Entries
    {
        // Returns a snapshot, so callers can enumerate it while other threads write.
        get { lock (entries) return entries.ToArray(); }
    }

    public IEnumerable<string> Messages(LogLevel level) =>
        Entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Write(in LogEntry entry)
    {
        lock (entries) entries.Add(entry);
    }

    public void Clear()
    {
        lock (entries) entries.Clear();
    }

    /// <summary>
    /// Sinks are held per async flow, so dispose in the flow that constructed this.
    /// </summary>
    public void Dispose() => Log.RemoveSink(this);
}
