namespace Kivo.Engine.Input;

/// <summary>Fills the input state at the start of each frame (a window, or a test script).</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
