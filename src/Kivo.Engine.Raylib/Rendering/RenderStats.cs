namespace Kivo.Engine.Raylib.Rendering;

/// <summary>What the last frame cost the GPU interface: draw calls (instanced draws and image passes), batches, instances.</summary>
public sealed class RenderStats
{
    public int DrawCalls { get; internal set; }

    public int Batches { get; internal set; }

    public int Instances { get; internal set; }

    public int Cameras { get; internal set; }

    /// <summary>Triangles handed to GL over all cameras (instances drawn × triangles of their mesh).</summary>
    public int Triangles { get; internal set; }

    /// <summary>Vertices GL shades over all cameras (instances drawn × vertices of the mesh as uploaded).</summary>
    public int Vertices { get; internal set; }

    public int MeshesOnGpu { get; internal set; }

    /// <summary>The last frame's stage times.</summary>
    public RenderStageTimes Times { get; } = new();

    /// <summary>
    /// Wait for the GL driver to finish after each camera, after the image passes and after the
    /// overlays, so that the <c>Raster…Ms</c> figures of <see cref="Times"/> say how long its rasteriser took for each
    /// (for profiling: it stops the driver's work overlapping the next stage's).
    /// </summary>
    public bool WaitForDriver { get; set; }

    /// <summary>With <see cref="WaitForDriver"/> on: waits for the driver and returns the milliseconds waited; 0 otherwise.</summary>
    internal double WaitIfAsked()
    {
        if (!WaitForDriver) return 0;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        GlNative.Finish();
        return System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    /// <summary>
    /// Record every instanced draw of the next frames in <see cref="Draws"/>, with the fragments
    /// each one shaded (an occlusion query per draw, read back at once: slow, for profiling only).
    /// </summary>
    public bool RecordDraws { get; set; }

    /// <summary>The last frame's draws, while <see cref="RecordDraws"/> is on.</summary>
    public IReadOnlyList<DrawRecord> Draws => draws;

    private readonly List<DrawRecord> draws = new();

    internal void Record(in DrawRecord draw) => draws.Add(draw);

    internal void Reset()
    {
        DrawCalls = 0;
        Batches = 0;
        Instances = 0;
        Cameras = 0;
        Triangles = 0;
        Times.Clear();
        Vertices = 0;
        draws.Clear();
    }
}
