/*
 * Appends event names in call order under one lock, whether or not Initialize has run, which only
 * counts its calls.
 */
namespace Kivo;

/// <summary>Design events kept in memory, for headless runs and tests.</summary>
public sealed class MemoryDesignAnalytics : IDesignAnalytics
{
    private readonly object gate = new();
    private readonly List<string> events = new();
    private int initCalls;

    public int InitCalls => Volatile.Read(ref initCalls);

    public IReadOnlyList<string> Events
    {
        // Copied under the lock, so a list already handed out doesn't change as events arrive.
        get { lock (gate) return events.ToArray(); }
    }

    public void Initialize() => Interlocked.Increment(ref initCalls);

    public void LogDesignEvent(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (gate) events.Add(name);
    }
}
