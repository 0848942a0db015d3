using System.Numerics;

namespace Kivo.Engine.Input;

/// <summary>
/// What the player did this frame: touches with phases, keys held and pressed, the pointer and
/// the wheel. Filled by an <see cref="IInputSource"/> before any callback of the frame runs.
/// </summary>
public sealed class InputState
{
    private readonly bool[] down = new bool[(int)Key.Count];
    private readonly bool[] wasDown = new bool[(int)Key.Count];
    private Touch[] touches = new Touch[4];
    private int touchCount;

    public int TouchCount => touchCount;

    public Touch GetTouch(int index) =>
        (uint)index < (uint)touchCount ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index), $"Touch {index} of {touchCount}");

    /// <summary>Pointer position in screen pixels, y down.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Wheel movement this frame (positive = away from the player).</summary>
    public float ScrollDelta { get; set; }

    /// <summary>Screen size in pixels, kept current by the host.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public bool IsKeyDown(Key key) => down[(int)key];

    public bool WasKeyPressed(Key key) => down[(int)key] && !wasDown[(int)key];

    public bool WasKeyReleased(Key key) => !down[(int)key] && wasDown[(int)key];

    /// <summary>The platform's back key (Escape on the desktop) went down this frame.</summary>
    public bool BackPressed => WasKeyPressed(Key.Escape);

    /// <summary>
    /// Hides this frame's press of <paramref name="key"/> from whatever reads it later in the frame,
    /// once something has acted on it; the key still counts as held.
    /// </summary>
    public void UseKeyPress(Key key)
    {
        if (down[(int)key]) wasDown[(int)key] = true;
    }

    public bool TryGetTouch(int fingerId, out Touch touch)
    {
        for (var i = 0; i < touchCount; i++)
        {
            if (touches[i].FingerId != fingerId) continue;
            touch = touches[i];
            return true;
        }
        touch = default;
        return false;
    }

    /// <summary>Starts a new frame: keys remember last frame, touches and the wheel clear.</summary>
    public void BeginFrame()
    {
        Array.Copy(down, wasDown, down.Length);
        touchCount = 0;
        ScrollDelta = 0;
    }

    public void SetKey(Key key, bool isDown) => down[(int)key] = isDown;

    public void AddTouch(in Touch touch)
    {
        if (touchCount == touches.Length) Array.Resize(ref touches, touches.Length * 2);
        touches[touchCount++] = touch;
    }
}
