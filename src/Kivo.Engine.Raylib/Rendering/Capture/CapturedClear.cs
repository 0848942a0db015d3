namespace Kivo.Engine.Raylib.Rendering.Capture;

/// <summary>What a camera clears before it draws.</summary>
internal enum CapturedClear : byte
{
    Nothing,
    Color,
    Depth,
}
