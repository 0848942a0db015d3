namespace Kivo.Engine.Raylib.Rendering;

/// <summary>
/// Milliseconds the calling thread spent on the render's stages, and, with
/// <see cref="RenderStats.WaitForDriver"/>, how long the driver's rasteriser still needed for each
/// (included in the stage's own figure). One frame's are <see cref="RenderStats.Times"/>; a run's
/// sum is <see cref="Hosting.HostFrameTimes.Stages"/>.
/// </summary>
public sealed class RenderStageTimes
{
    /// <summary>Cameras that draw into textures (shadow maps). With a software GL driver this includes waiting for its rasteriser threads.</summary>
    public double TextureCamerasMs { get; internal set; }

    /// <summary>Screen cameras, their image passes included.</summary>
    public double ScreenCamerasMs { get; internal set; }

    /// <summary>Image passes alone.</summary>
    public double ImagePassesMs { get; internal set; }

    /// <summary>Bringing world matrices up to date and collecting the render sources into batches.</summary>
    public double CollectMs { get; internal set; }

    public double RasterTextureCamerasMs { get; internal set; }

    public double RasterScreenCamerasMs { get; internal set; }

    public double RasterImagePassesMs { get; internal set; }

    public double RasterOverlaysMs { get; internal set; }

    /// <summary>Whether any of the rasteriser figures was measured.</summary>
    public bool HasRasterFigures => RasterTextureCamerasMs + RasterScreenCamerasMs + RasterImagePassesMs + RasterOverlaysMs != 0;

    internal void Add(RenderStageTimes other)
    {
        TextureCamerasMs += other.TextureCamerasMs;
        ScreenCamerasMs += other.ScreenCamerasMs;
        ImagePassesMs += other.ImagePassesMs;
        CollectMs += other.CollectMs;
        RasterTextureCamerasMs += other.RasterTextureCamerasMs;
        RasterScreenCamerasMs += other.RasterScreenCamerasMs;
        RasterImagePassesMs += other.RasterImagePassesMs;
        RasterOverlaysMs += other.RasterOverlaysMs;
    }

    internal void Clear()
    {
        TextureCamerasMs = ScreenCamerasMs = ImagePassesMs = CollectMs = 0;
        RasterTextureCamerasMs = RasterScreenCamerasMs = RasterImagePassesMs = RasterOverlaysMs = 0;
    }
}
