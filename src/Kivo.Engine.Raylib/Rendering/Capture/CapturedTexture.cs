namespace Kivo.Engine.Raylib.Rendering.Capture;

/// <summary>
/// An image the overlays drew, RGBA rows top first. A render texture has no pixels here (its
/// content is drawn each frame); the replay stands a plain image of its size in for it.
/// </summary>
internal sealed record CapturedTexture(string Name, int Width, int Height, byte[]? Pixels, bool Mipmapped);
