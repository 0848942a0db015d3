namespace Kivo.Engine.Raylib.Rendering.Capture;

/// <summary>A render texture a camera drew into (a shadow map, an off-screen view).</summary>
internal sealed record CapturedTarget(string Name, int Width, int Height, bool DepthOnly);
