using System.Diagnostics;

namespace Kivo.Engine.Raylib.Hosting;

/// <summary>
/// Where the window's frames go, summed since the last <see cref="Reset"/>: the world's frame
/// (simulation, UI), presenting the previous frame (which waits for the GL driver to finish it),
/// handing the cameras' draws to GL, and the overlays. For benchmarks and profiling.
/// </summary>
public sealed class HostFrameTimes
{
    private long mark;

    public int Frames { get; private set; }

    public double WorldMs { get; private set; }

    public double RenderMs { get; private set; }

    public double OverlaysMs { get; private set; }

    public double PresentMs { get; private set; }

    /// <summary>Of <see cref="RenderMs"/>: cameras drawing into textures, screen cameras, image passes (see <see cref="Rendering.RenderStats"/>).</summary>
    public double TextureCamerasMs { get; private set; }

    public double ScreenCamerasMs { get; private set; }

    public double ImagePassesMs { get; private set; }

    /// <summary>Of <see cref="RenderMs"/>: bringing world matrices up to date and collecting what is drawn.</summary>
    public double CollectMs { get; private set; }

    /// <summary>
    /// With <see cref="Rendering.RenderStats.WaitForDriver"/>: how long the driver's rasteriser
    /// took for cameras into textures, screen cameras, image passes and overlays (included in the
    /// figures above).
    /// </summary>
    public double RasterTextureCamerasMs { get; private set; }

    public double RasterScreenCamerasMs { get; private set; }

    public double RasterImagePassesMs { get; private set; }

    public double RasterOverlaysMs { get; private set; }

    internal void AddCameras(Rendering.RenderStats stats)
    {
        TextureCamerasMs += stats.TextureCamerasMs;
        ScreenCamerasMs += stats.ScreenCamerasMs;
        ImagePassesMs += stats.ImagePassesMs;
        CollectMs += stats.CollectMs;
        RasterTextureCamerasMs += stats.RasterTextureCamerasMs;
        RasterScreenCamerasMs += stats.RasterScreenCamerasMs;
        RasterImagePassesMs += stats.RasterImagePassesMs;
    }

    internal void AddOverlaysRaster(double ms) => RasterOverlaysMs += ms;

    public void Reset()
    {
        Frames = 0;
        WorldMs = RenderMs = OverlaysMs = PresentMs = 0;
        TextureCamerasMs = ScreenCamerasMs = ImagePassesMs = CollectMs = 0;
        RasterTextureCamerasMs = RasterScreenCamerasMs = RasterImagePassesMs = RasterOverlaysMs = 0;
    }

    internal void Begin() => mark = Stopwatch.GetTimestamp();

    internal void AfterWorld() => WorldMs += Lap();

    internal void AfterRender() => RenderMs += Lap();

    internal void AfterOverlays() => OverlaysMs += Lap();

    internal void AfterPresent() => PresentMs += Lap();

    internal void EndFrame() => Frames++;

    private double Lap()
    {
        var now = Stopwatch.GetTimestamp();
        var ms = (now - mark) * 1000.0 / Stopwatch.Frequency;
        mark = now;
        return ms;
    }

    /// <summary>Mean milliseconds per frame of each part.</summary>
    public override string ToString()
    {
        var n = Math.Max(Frames, 1);
        var text = $"world {WorldMs / n:0.00} ms, draws {RenderMs / n:0.00} ms (collecting {CollectMs / n:0.00}, texture cameras {TextureCamerasMs / n:0.00}, screen cameras {ScreenCamerasMs / n:0.00} of which image passes {ImagePassesMs / n:0.00}), overlays {OverlaysMs / n:0.00} ms, present {PresentMs / n:0.00} ms per frame";
        if (RasterTextureCamerasMs + RasterScreenCamerasMs + RasterImagePassesMs + RasterOverlaysMs == 0) return text;
        return text + $"; waited for the rasteriser: texture cameras {RasterTextureCamerasMs / n:0.00}, screen cameras {RasterScreenCamerasMs / n:0.00}, image passes {RasterImagePassesMs / n:0.00}, overlays {RasterOverlaysMs / n:0.00} ms";
    }
}
