namespace Kivo.Engine.Raylib.Rendering.Capture;

/// <summary>The window library's 2D calls the overlays make.</summary>
internal enum Captured2DKind : byte
{
    /// <summary>A filled rectangle, turned by <see cref="Captured2D.Rotation"/> degrees about <see cref="Captured2D.Origin"/>.</summary>
    Rectangle,
    /// <summary>A rectangle's outline <see cref="Captured2D.Size"/> pixels thick.</summary>
    Outline,
    /// <summary>Part of an image (<see cref="Captured2D.Source"/>) over a rectangle, maybe turned.</summary>
    Image,
    /// <summary>A line of text at <see cref="Captured2D.Dest"/>'s corner, <see cref="Captured2D.Size"/> high, with <see cref="Captured2D.Rotation"/> as the spacing.</summary>
    Text,
    /// <summary>Textured triangles: <see cref="Captured2D.Count"/> corners from <see cref="Captured2D.First"/> in <see cref="CapturedFrame.Corners"/>.</summary>
    Triangles,
    ClipOn,
    ClipOff,
}
