using Kivo.Engine.Core;

namespace Kivo;

/// <summary>
/// The framework event bus. <see cref="Annouce"/> only queues; the component delivers at most one
/// queued event per frame, in announcement order, to the handlers subscribed at that moment; a
/// handler that throws is logged and the others still get the event. Main thread only.
/// </summary>
public sealed class EventManager : Singleton<EventManager>
{
    private static readonly int EventTypeCount = Enum.GetValues<EventType>().Length;

    private readonly List<Action<object?>?> actions = new(EventTypeCount);
    private readonly Queue<Event> events = new();

    /// <summary>One queued announcement.</summary>
    public sealed class Event
    {
        public readonly EventType type;
        public readonly object? data;

        public Event(EventType type, object? data)
        {
            this.type = type;
            this.data = data;
        }
    }

    /// <summary>Events announced and not yet dispatched.</summary>
    public int PendingCount => events.Count;

    protected override void OnCreated() => EnsureSlots();

    // A component of the same stage may reach the bus before the bus's own creation handler has
    // run; the slots are made then, once, so such an early call is served instead of refused.
    private void EnsureSlots()
    {
        while (actions.Count < EventTypeCount) actions.Add(null);
    }

    protected override void OnFrame() => Dispatch();

    /// <summary>Adds a handler; the same handler (same target and method) is kept only once.</summary>
    public void Subscribe(EventType type, Action<object?> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var slot = actions[SlotOf(type)];
        if (slot is null)
        {
            actions[SlotOf(type)] = handler;
            return;
        }
        foreach (var existing in slot.GetInvocationList())
            if (existing.Equals(handler)) return;
        actions[SlotOf(type)] = slot + handler;
    }

    public void Unsubscribe(EventType type, Action<object?> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var slot = actions[SlotOf(type)];
        if (slot is null) return;
        actions[SlotOf(type)] = slot - handler;
    }

    /// <summary>Queues an event for a later frame; never calls a handler directly.</summary>
    public void Annouce(EventType type, object? data)
    {
        RequireKnown(type);
        events.Enqueue(new Event(type, data));
    }

    private void Dispatch()
    {
        if (events.Count == 0) return;
        // Off the queue before the handlers run, so a throwing handler cannot cause a redelivery.
        var next = events.Dequeue();
        var slot = actions[SlotOf(next.type)];
        if (slot is null) return;
        // Each handler on its own, so one that throws (logged) does not keep the event from the rest.
        foreach (var handler in slot.GetInvocationList())
        {
            try
            {
                ((Action<object?>)handler)(next.data);
            }
            catch (Exception e)
            {
                Log.Error(e, $"EventManager: handler {handler.Method.Name} of {next.type}");
            }
        }
    }

    private int SlotOf(EventType type)
    {
        EnsureSlots();
        return RequireKnown(type);
    }

    private static int RequireKnown(EventType type)
    {
        var index = (int)type;
        if ((uint)index >= (uint)EventTypeCount) throw new ArgumentOutOfRangeException(nameof(type), $"Unknown event type {index}");
        return index;
    }
}
