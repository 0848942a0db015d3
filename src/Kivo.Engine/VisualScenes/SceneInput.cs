using Kivo.Engine.Input;

namespace Kivo.Engine.VisualScenes;

/// <summary>The input of a scene run: the device's (if any), then the scene's scripted input on top.</summary>
internal sealed class SceneInput(IInputSource? device, ScriptedInput script) : IInputSource
{
    public void Poll(InputState state)
    {
        if (device is null)
        {
            script.Poll(state);
            return;
        }
        device.Poll(state);
        script.PollOver(state);
    }
}
