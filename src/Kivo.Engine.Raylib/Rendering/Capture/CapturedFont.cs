namespace Kivo.Engine.Raylib.Rendering.Capture;

/// <summary>A face the overlays wrote in: its TrueType file rendered at <see cref="GlyphSize"/>, or the library's built-in font when null.</summary>
internal sealed record CapturedFont(byte[]? TrueType, int GlyphSize, int[] Codepoints);
