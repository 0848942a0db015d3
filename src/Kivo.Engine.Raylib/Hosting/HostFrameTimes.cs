using System.Diagnostics;
using Kivo.Engine.Raylib.Rendering;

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

    /// <summary>Of <see cref="RenderMs"/> and <see cref="OverlaysMs"/>: the render's stages, summed over the frames (see <see cref="RenderStageTimes"/>).</summary>
    public RenderStageTimes Stages { get; } = new();

    public void Reset()
    {
        Frames = 0;
        WorldMs = RenderMs = OverlaysMs = PresentMs = 0;
        Stages.Clear();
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
        var s = Stages;
        var text = $"world {WorldMs / n:0.00} ms, draws {RenderMs / n:0.00} ms (collecting {s.CollectMs / n:0.00}, texture cameras {s.TextureCamerasMs / n:0.00}, screen cameras {s.ScreenCamerasMs / n:0.00} of which image passes {s.ImagePassesMs / n:0.00}), overlays {OverlaysMs / n:0.00} ms, present {PresentMs / n:0.00} ms per frame";
        if (!s.HasRasterFigures) return text;
        return text + $"; waited for the rasteriser: texture cameras {s.RasterTextureCamerasMs / n:0.00}, screen cameras {s.RasterScreenCamerasMs / n:0.00}, image passes {s.RasterImagePassesMs / n:0.00}, overlays {s.RasterOverlaysMs / n:0.00} ms";
    }
}
