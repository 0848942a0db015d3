namespace Kivo.Engine.Platform;

/// <summary>What the game may ask of its window: filling the screen or not.</summary>
public interface IWindowControl
{
    /// <summary>Whether the window fills the screen now.</summary>
    bool FullScreen { get; }

    /// <summary>Fills the screen (true) or goes back to a window of its own size (false); nothing when it already is so.</summary>
    void SetFullScreen(bool fullScreen);
}
