using System.Numerics;

namespace Kivo.Engine.Input;

/// <summary>
/// Input for headless runs and tests: press keys and move a pointer in code; taps and drags are
/// turned into touch phases frame by frame the way a mouse would give them.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> held = new();
    private readonly Queue<Key> taps = new();
    private readonly HashSet<Key> releaseNext = new();
    private bool pointerDown;
    private bool wasPointerDown;
    private Vector2 pointer;
    private Vector2 lastPointer;
    private float scroll;

    public void Hold(Key key) => held.Add(key);

    public void Release(Key key) => held.Remove(key);

    /// <summary>The key goes down next frame and up the frame after.</summary>
    public void Press(Key key) => taps.Enqueue(key);

    public void PointerDown(Vector2 position)
    {
        pointer = position;
        pointerDown = true;
    }

    public void PointerMove(Vector2 position) => pointer = position;

    public void PointerUp() => pointerDown = false;

    public void Scroll(float amount) => scroll += amount;

    public void Poll(InputState state)
    {
        state.BeginFrame();
        foreach (var key in releaseNext) state.SetKey(key, held.Contains(key));
        releaseNext.Clear();
        ApplyKeysAndTaps(state);
        state.PointerPosition = pointer;
        state.ScrollDelta = scroll;
        scroll = 0;
        ApplyPointer(state);
    }

    /// <summary>
    /// Adds this frame's scripted input on top of what a device has just put in
    /// <paramref name="state"/> (scripted steps in a window): scripted keys go down besides the
    /// device's, and the scripted pointer takes over position and finger 0 only while it is down
    /// or has just come up — unless the device is reporting a finger 0 of its own.
    /// </summary>
    public void PollOver(InputState state)
    {
        foreach (var key in releaseNext) state.SetKey(key, held.Contains(key) || state.IsKeyDown(key));
        releaseNext.Clear();
        ApplyKeysAndTaps(state);
        state.ScrollDelta += scroll;
        scroll = 0;
        if (pointerDown || wasPointerDown)
        {
            state.PointerPosition = pointer;
            if (state.TryGetTouch(0, out _))
            {
                wasPointerDown = pointerDown;
                lastPointer = pointer;
                return;
            }
        }
        ApplyPointer(state);
    }

    private void ApplyKeysAndTaps(InputState state)
    {
        foreach (var key in held) state.SetKey(key, true);
        while (taps.Count > 0)
        {
            var key = taps.Dequeue();
            state.SetKey(key, true);
            releaseNext.Add(key);
        }
    }

    private void ApplyPointer(InputState state)
    {
        if (pointerDown || wasPointerDown)
        {
            var phase = pointerDown && !wasPointerDown ? TouchPhase.Began
                : !pointerDown ? TouchPhase.Ended
                : pointer != lastPointer ? TouchPhase.Moved
                : TouchPhase.Stationary;
            state.AddTouch(new Touch(0, pointer, wasPointerDown ? pointer - lastPointer : Vector2.Zero, phase));
        }
        wasPointerDown = pointerDown;
        lastPointer = pointer;
    }
}
