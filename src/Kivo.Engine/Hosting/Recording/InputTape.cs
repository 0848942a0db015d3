using System.Numerics;
using Kivo.Engine.Input;
using static Kivo.Engine.Hosting.Recording.RecordingFormat;

namespace Kivo.Engine.Hosting.Recording;

/// <summary>
/// One frame's input as a change against the frame before: the pointer, keys that went down or
/// up, the wheel, the screen size and the touches of the frame (with their phases, as the device
/// gave them). Coordinates that are whole pixels take a byte or two; anything else is kept as its
/// exact float.
/// </summary>
internal sealed class InputTape
{
    private readonly bool[] down = new bool[(int)Key.Count];
    private readonly List<Key> changed = new();
    private Vector2 pointer;
    private Vector2 screen = new InputState().ScreenSize;

    /// <summary>Writes what changed (nothing when nothing did) and returns the frame's input flags (0 = unchanged).</summary>
    public byte Write(InputState state, ByteSink sink)
    {
        byte flags = 0;
        changed.Clear();
        for (var k = 1; k < down.Length; k++)
            if (state.IsKeyDown((Key)k) != down[k]) changed.Add((Key)k);
        if (state.PointerPosition != pointer) flags |= PointerMoved;
        if (changed.Count > 0) flags |= KeysChanged;
        if (state.ScrollDelta != 0f) flags |= Scrolled;
        if (state.ScreenSize != screen) flags |= ScreenResized;
        if (state.TouchCount > 0) flags |= Touched;
        if (flags == 0) return 0;
        sink.Byte(flags);
        if ((flags & PointerMoved) != 0)
        {
            Coordinate(sink, state.PointerPosition.X, pointer.X);
            Coordinate(sink, state.PointerPosition.Y, pointer.Y);
            pointer = state.PointerPosition;
        }
        if ((flags & KeysChanged) != 0)
        {
            sink.Unsigned((ulong)changed.Count);
            foreach (var key in changed)
            {
                sink.Unsigned((ulong)key);
                down[(int)key] = !down[(int)key];
            }
        }
        if ((flags & Scrolled) != 0) sink.Single(state.ScrollDelta);
        if ((flags & ScreenResized) != 0)
        {
            Coordinate(sink, state.ScreenSize.X, screen.X);
            Coordinate(sink, state.ScreenSize.Y, screen.Y);
            screen = state.ScreenSize;
        }
        if ((flags & Touched) != 0)
        {
            sink.Unsigned((ulong)state.TouchCount);
            for (var i = 0; i < state.TouchCount; i++)
            {
                var t = state.GetTouch(i);
                var atPointer = t.Position == state.PointerPosition;
                var still = t.DeltaPosition == Vector2.Zero;
                sink.Byte((byte)((int)t.Phase | (atPointer ? 0x10 : 0) | (still ? 0x20 : 0)));
                sink.Unsigned((ulong)t.FingerId);
                if (!atPointer)
                {
                    Coordinate(sink, t.Position.X, 0f);
                    Coordinate(sink, t.Position.Y, 0f);
                }
                if (!still)
                {
                    Coordinate(sink, t.DeltaPosition.X, 0f);
                    Coordinate(sink, t.DeltaPosition.Y, 0f);
                }
            }
        }
        return flags;
    }

    /// <summary>Fills <paramref name="state"/> as the device did in the recorded frame (<paramref name="frame"/> holds its change, if any).</summary>
    public void Read(InputState state, InputChange? frame)
    {
        state.BeginFrame();
        if (frame is { } f)
        {
            pointer = f.Pointer ?? pointer;
            screen = f.Screen ?? screen;
            foreach (var key in f.Keys) down[(int)key] = !down[(int)key];
        }
        for (var k = 1; k < down.Length; k++) state.SetKey((Key)k, down[k]);
        state.PointerPosition = pointer;
        state.ScreenSize = screen;
        state.ScrollDelta = frame?.Scroll ?? 0f;
        if (frame?.Touches is { } touches)
            foreach (var t in touches) state.AddTouch(t);
    }

    /// <summary>Decodes one frame's change, against the pointer of the frame before (kept by the caller).</summary>
    public static InputChange Decode(ref ByteSource source, ref Vector2 lastPointer, ref Vector2 lastScreen)
    {
        var flags = source.Byte();
        if ((flags & ~(PointerMoved | KeysChanged | Scrolled | ScreenResized | Touched)) != 0) throw new RecordingException("the recording is damaged: an input record has unknown flags");
        Vector2? pointerAt = null, screenAt = null;
        Key[] keys = [];
        float scroll = 0f;
        Touch[]? touches = null;
        if ((flags & PointerMoved) != 0)
        {
            var x = Coordinate(ref source, lastPointer.X);
            var y = Coordinate(ref source, lastPointer.Y);
            lastPointer = new Vector2(x, y);
            pointerAt = lastPointer;
        }
        if ((flags & KeysChanged) != 0)
        {
            keys = new Key[source.Count((int)Key.Count, "a count of keys")];
            for (var i = 0; i < keys.Length; i++)
            {
                var code = source.Unsigned();
                if (code == 0 || code >= (ulong)Key.Count) throw new RecordingException($"the recording is damaged: key {code} does not exist");
                keys[i] = (Key)code;
            }
        }
        if ((flags & Scrolled) != 0) scroll = source.Single();
        if ((flags & ScreenResized) != 0)
        {
            lastScreen = new Vector2(Coordinate(ref source, lastScreen.X), Coordinate(ref source, lastScreen.Y));
            screenAt = lastScreen;
        }
        if ((flags & Touched) != 0)
        {
            touches = new Touch[source.Count(MaxTouches, "a count of touches")];
            for (var i = 0; i < touches.Length; i++)
            {
                var head = source.Byte();
                var phase = head & 0x0F;
                if (phase > (int)TouchPhase.Canceled || (head & 0xC0) != 0) throw new RecordingException("the recording is damaged: a touch has an unknown phase");
                var finger = source.Count(int.MaxValue, "a finger id");
                var position = (head & 0x10) != 0 ? lastPointer : new Vector2(Coordinate(ref source, 0f), Coordinate(ref source, 0f));
                var delta = (head & 0x20) != 0 ? Vector2.Zero : new Vector2(Coordinate(ref source, 0f), Coordinate(ref source, 0f));
                touches[i] = new Touch(finger, position, delta, (TouchPhase)phase);
            }
        }
        return new InputChange(pointerAt, keys, scroll, screenAt, touches);
    }

    // A whole-pixel step from the last value is a zigzag number shifted left (even); anything
    // else is 1 followed by the exact float.
    private const float Whole = 1 << 24; // below this every whole number is a float, and so is every step between two

    private static void Coordinate(ByteSink sink, float value, float last)
    {
        var step = value - last;
        if (float.IsInteger(value) && float.IsInteger(last) && MathF.Abs(value) < Whole && MathF.Abs(last) < Whole && !(value == 0f && float.IsNegative(value)))
        {
            var n = (long)step;
            sink.Unsigned((ulong)((n << 1) ^ (n >> 63)) << 1);
            return;
        }
        sink.Unsigned(1);
        sink.Single(value);
    }

    private static float Coordinate(ref ByteSource source, float last)
    {
        var code = source.Unsigned();
        if (code == 1) return source.Single();
        if ((code & 1) != 0) throw new RecordingException("the recording is damaged: a coordinate has an unknown form");
        var zigzag = code >> 1;
        var step = (long)(zigzag >> 1) ^ -(long)(zigzag & 1);
        return last + step;
    }
}
