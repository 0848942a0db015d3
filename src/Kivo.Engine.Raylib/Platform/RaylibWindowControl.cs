using Kivo.Engine.Core;
using Kivo.Engine.Platform;
using Raylib_cs;

namespace Kivo.Engine.Raylib.Platform;

/// <summary>
/// The desktop window filling the screen as a borderless window the size of the monitor (no
/// change of the display's mode, so going back and forth is quick and leaves other windows alone).
/// </summary>
public sealed class RaylibWindowControl : IWindowControl
{
    public bool FullScreen => Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void SetFullScreen(bool fullScreen)
    {
        if (fullScreen == FullScreen) return;
        Raylib_cs.Raylib.ToggleBorderlessWindowed();
        Log.Info(fullScreen ? "The window fills the screen" : "The window is a window again");
    }
}
