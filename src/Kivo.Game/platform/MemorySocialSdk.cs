namespace Kivo;

/// <summary>Social SDK kept in memory; initialised at once unless told to wait. For headless runs and tests.</summary>
public sealed class MemorySocialSdk : ISocialSdk
{
    private readonly object gate = new();
    private readonly List<(string Name, float? ValueToSum, IReadOnlyDictionary<string, object>? Parameters)> events = new();
    private volatile bool initialized;

    /// <summary>When true, <see cref="Init"/> leaves the SDK uninitialised until <see cref="FinishInit"/>.</summary>
    public bool HoldInit { get; set; }

    public int InitCalls { get; private set; }

    public bool IsInitialized => initialized;

    public IReadOnlyList<(string Name, float? ValueToSum, IReadOnlyDictionary<string, object>? Parameters)> Events
    {
        get { lock (gate) return events.ToArray(); }
    }

    public void Init()
    {
        InitCalls++;
        if (!HoldInit) initialized = true;
    }

    public void FinishInit() => initialized = true;

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!initialized) throw new InvalidOperationException($"Social SDK: app event '{name}' logged before initialisation finished");
        lock (gate) events.Add((name, valueToSum, parameters));
    }
}
