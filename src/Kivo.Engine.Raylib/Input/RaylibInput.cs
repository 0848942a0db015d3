using System.Numerics;
using Kivo.Engine.Input;
using Raylib_cs;

namespace Kivo.Engine.Raylib.Input;

/// <summary>
/// Reads the window's keyboard, mouse and touch screen each frame. The left mouse button is
/// touch finger 0; extra touch points (touch screens) follow as fingers 1, 2, …. Positions are
/// window pixels with y down; Escape is the back key. A key or mouse button pressed and let go
/// between two frames is still seen: the key as down for one frame, the button as a press in one
/// frame and its release in the next; every wheel step between two frames counts.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private readonly TouchTracker touches = new();
    private readonly bool[] pressedSinceLastFrame = new bool[KeyMap.Pairs.Count];
    private readonly bool mouseEvents = MouseEventHook.TryInstall();

    public void Poll(InputState state)
    {
        state.BeginFrame();
        state.ScreenSize = new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        var keys = KeyMap.Pairs;
        // The window library queues each key press, also one already let go again.
        Array.Clear(pressedSinceLastFrame);
        for (var code = Raylib_cs.Raylib.GetKeyPressed(); code != 0; code = Raylib_cs.Raylib.GetKeyPressed())
            if (KeyMap.IndexOf((KeyboardKey)code) is var index and >= 0) pressedSinceLastFrame[index] = true;
        for (var i = 0; i < keys.Count; i++) state.SetKey(keys[i].Key, Raylib_cs.Raylib.IsKeyDown(keys[i].Code) || pressedSinceLastFrame[i]);

        var mouse = Raylib_cs.Raylib.GetMousePosition();
        state.PointerPosition = mouse;
        state.ScrollDelta = mouseEvents ? MouseEventHook.Scroll : Raylib_cs.Raylib.GetMouseWheelMove();

        touches.BeginSample();
        if (mouseEvents)
        {
            foreach (var e in MouseEventHook.Events)
                if (e.Button == (int)MouseButton.Left) touches.Changed(0, e.Down, e.Position);
            MouseEventHook.Clear();
        }
        if (Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left)) touches.Down(0, mouse);
        var points = Raylib_cs.Raylib.GetTouchPointCount();
        // The window system reports the mouse as touch point 0 as well; real extra points follow it.
        for (var i = 1; i < points; i++) touches.Down(i, Raylib_cs.Raylib.GetTouchPosition(i));
        touches.Emit(state);
    }
}
