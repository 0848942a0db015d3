using System.Numerics;
using Kivo.Engine.Input;

namespace Kivo.Engine.Raylib.Input;

/// <summary>
/// Turns "which fingers are down where" samples into touches with phases: Began on the first
/// frame, Moved or Stationary while held, Ended on the frame after release (at the last position).
/// </summary>
internal sealed class TouchTracker
{
    private readonly Dictionary<int, Vector2> previous = new();
    private readonly Dictionary<int, Vector2> current = new();
    private readonly List<int> ended = new();
    private readonly List<int> held = new();

    public void BeginSample() => current.Clear();

    public void Down(int fingerId, Vector2 position) => current[fingerId] = position;

    /// <summary>Adds this frame's touches (held fingers in id order, then the released ones) to the state.</summary>
    public void Emit(InputState state)
    {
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
        foreach (var id in ended) state.AddTouch(new Touch(id, previous[id], Vector2.Zero, TouchPhase.Ended));
        previous.Clear();
        foreach (var (id, pos) in current) previous[id] = pos;
    }
}
