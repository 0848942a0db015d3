using System.Numerics;
using Kivo.Engine.Input;
using Raylib_cs;

namespace Kivo.Engine.Raylib.Input;

/// <summary>
/// Reads the window's keyboard, mouse and touch screen each frame. The left mouse button is
/// touch finger 0; extra touch points (touch screens) follow as fingers 1, 2, …. Positions are
/// window pixels with y down; Escape is the back key.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private readonly TouchTracker touches = new();

    public void Poll(InputState state)
    {
        state.BeginFrame();
        state.ScreenSize = new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        var keys = KeyMap.Pairs;
        for (var i = 0; i < keys.Count; i++) state.SetKey(keys[i].Key, Raylib_cs.Raylib.IsKeyDown(keys[i].Code));

        var mouse = Raylib_cs.Raylib.GetMousePosition();
        state.PointerPosition = mouse;
        state.ScrollDelta = Raylib_cs.Raylib.GetMouseWheelMove();

        touches.BeginSample();
        if (Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left)) touches.Down(0, mouse);
        var points = Raylib_cs.Raylib.GetTouchPointCount();
        // The window system reports the mouse as touch point 0 as well; real extra points follow it.
        for (var i = 1; i < points; i++) touches.Down(i, Raylib_cs.Raylib.GetTouchPosition(i));
        touches.Emit(state);
    }
}
