namespace Kivo.Engine.Platform;

/// <summary>A run without a window: remembers what was asked, so the game's side can be tested headless.</summary>
public sealed class HeadlessWindowControl : IWindowControl
{
    public bool FullScreen { get; private set; }

    public void SetFullScreen(bool fullScreen) => FullScreen = fullScreen;
}
