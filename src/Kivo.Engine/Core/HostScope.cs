namespace Kivo.Engine.Core;

/// <summary>
/// The engine's state of one host: the current world, the platform services, the log's sinks, the
/// shader library and globals, the audio, video and graphics devices. Each <see cref="HostLocal{T}"/>
/// keeps one value per scope. A host begins a fresh scope (<see cref="Begin"/>), which is current
/// for the code that made it and for what that code starts afterwards (tasks, threads, callbacks
/// carry it along), so two hosts in one process each see their own state, as the tests that run
/// side by side need. Code that runs with no host shares the process's own scope.
/// </summary>
public sealed class HostScope
{
    private static readonly AsyncLocal<HostScope?> current = new();
    private static readonly HostScope ProcessScope = new();
    private static int slotCount;

    private readonly object gate = new();
    private object?[] slots = [];

    /// <summary>The scope of the host running this code, or the process's own when none does.</summary>
    public static HostScope Current => current.Value ?? ProcessScope;

    /// <summary>Makes a fresh scope, every value at its start, current for the calling code and what it starts.</summary>
    public static HostScope Begin()
    {
        var scope = new HostScope();
        current.Value = scope;
        return scope;
    }

    internal static int NewSlot() => Interlocked.Increment(ref slotCount) - 1;

    internal object Slot(int index, IHostLocalSlot owner)
    {
        var all = Volatile.Read(ref slots);
        if (index < all.Length && all[index] is { } value) return value;
        lock (gate)
        {
            all = slots;
            if (index >= all.Length)
            {
                var grown = new object?[Math.Max(index + 1, Math.Max(16, all.Length * 2))];
                all.CopyTo(grown, 0);
                all = grown;
            }
            var made = all[index] ??= owner.Create();
            Volatile.Write(ref slots, all);
            return made;
        }
    }
}
