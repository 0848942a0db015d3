using Kivo.Engine.Rendering;

namespace Kivo.Engine.Raylib.Rendering.Capture;

/// <summary>
/// An image the overlays drew, RGBA rows top first, sampled with <see cref="Filter"/>. A render
/// texture has no pixels here: its content is what a camera drew into it that frame, so it names
/// that camera's <see cref="Target"/> (an index into <see cref="FrameCapture.Targets"/>, else −1).
/// </summary>
internal sealed record CapturedTexture(string Name, int Width, int Height, byte[]? Pixels, TextureFilter Filter, int Target = -1);
