namespace Kivo.Engine.Video;

/// <summary>Picture size in pixels and the rate the clip was made to be shown at.</summary>
public readonly record struct VideoFormat(int Width, int Height, double FrameRate)
{
    /// <summary>Bytes of one RGBA frame.</summary>
    public int FrameBytes => Width * Height * 4;
}
