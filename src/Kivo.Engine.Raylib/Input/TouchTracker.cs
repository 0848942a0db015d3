using System.Numerics;
using Kivo.Engine.Input;

namespace Kivo.Engine.Raylib.Input;

/// <summary>
/// Turns "which fingers are down where" samples into touches with phases: Began on the first
/// frame, Moved or Stationary while held, Ended on the frame after release (at the last position).
/// Presses and releases reported as events between samples come first: each takes a frame of its
/// own, so a press and release that both fall between two frames still give Began, then Ended.
/// </summary>
internal sealed class TouchTracker
{
    private readonly Dictionary<int, Vector2> previous = new();
    private readonly Dictionary<int, Vector2> current = new();
    private readonly Dictionary<int, Queue<(bool Down, Vector2 Position)>> events = new();
    private readonly Dictionary<int, Vector2> releasedAt = new();
    private readonly List<int> ended = new();
    private readonly List<int> held = new();

    public void BeginSample() => current.Clear();

    /// <summary>The finger is down at <paramref name="position"/> now.</summary>
    public void Down(int fingerId, Vector2 position) => current[fingerId] = position;

    /// <summary>The finger went down (<paramref name="down"/>) or up at <paramref name="position"/> since the last sample; in order.</summary>
    public void Changed(int fingerId, bool down, Vector2 position)
    {
        if (!events.TryGetValue(fingerId, out var queue)) events[fingerId] = queue = new Queue<(bool, Vector2)>(4);
        queue.Enqueue((down, position));
    }

    /// <summary>Adds this frame's touches (held fingers in id order, then the released ones) to the state.</summary>
    public void Emit(InputState state)
    {
        releasedAt.Clear();
        foreach (var (id, queue) in events) ApplyOneChange(id, queue);

        held.Clear();
        held.AddRange(current.Keys);
        held.Sort();
        foreach (var id in held)
        {
            var pos = current[id];
            if (previous.TryGetValue(id, out var before))
                state.AddTouch(new Touch(id, pos, pos - before, pos != before ? TouchPhase.Moved : TouchPhase.Stationary));
            else
                state.AddTouch(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
        }
        ended.Clear();
        foreach (var id in previous.Keys)
            if (!current.ContainsKey(id)) ended.Add(id);
        ended.Sort();
        foreach (var id in ended)
            state.AddTouch(new Touch(id, releasedAt.TryGetValue(id, out var at) ? at : previous[id], Vector2.Zero, TouchPhase.Ended));
        previous.Clear();
        foreach (var (id, pos) in current) previous[id] = pos;
    }

    // The events are the truth about up and down: the first one that changes what was reported
    // decides this frame, whatever the sample says, and later ones wait for the next frames (so
    // the sample never overrides a change still queued). With no change left the sample stands.
    private void ApplyOneChange(int id, Queue<(bool Down, Vector2 Position)> queue)
    {
        var wasDown = previous.ContainsKey(id);
        while (queue.Count > 0 && queue.Peek().Down == wasDown) queue.Dequeue();
        if (queue.Count == 0) return;
        var change = queue.Dequeue();
        if (change.Down)
        {
            current[id] = change.Position;
        }
        else
        {
            current.Remove(id);
            releasedAt[id] = change.Position;
        }
    }
}
