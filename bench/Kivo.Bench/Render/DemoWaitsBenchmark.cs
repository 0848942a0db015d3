namespace Kivo.Bench.Render;

/// <summary>
/// Where the windowed demo's frame goes when the GL driver is waited for after every stage: how
/// long the calling thread spends handing each stage over, and how long the driver's rasteriser
/// then still needs for it. The frames run slower than without the waits (nothing overlaps), so
/// the figures show each stage's own cost, not the frame rate.
/// </summary>
public sealed class DemoWaitsBenchmark : IBenchmark
{
    private const int Frames = 150;

    public string Name => "render.demo_waits";

    public bool NeedsWindow => true;

    public void Run(BenchReport report)
    {
        using var host = WindowBench.Open(report);
        if (host is null) return;
        DemoBattleScene.StartInWindow(host);
        host.Stats.WaitForDriver = true;
        host.FrameTimes.Reset();
        var allocated = GC.GetTotalAllocatedBytes();
        var collections = GC.CollectionCount(0);
        DemoBattleScene.Run(host, Frames);
        host.Stats.WaitForDriver = false;
        var allocatedPerFrame = (GC.GetTotalAllocatedBytes() - allocated) / (double)Frames;
        report.Note($"managed allocation: {allocatedPerFrame / 1024:0} KB a frame, {GC.CollectionCount(0) - collections} gen-0 collections in {Frames} frames");
        var t = host.FrameTimes;
        var n = Math.Max(t.Frames, 1);
        WindowBench.NoteMachine(report);
        report.Note($"{Frames} frames, the driver waited for after each stage: {t}");
        report.Result("render.demo_waits_shadow_hand_ms", (t.Stages.TextureCamerasMs - t.Stages.RasterTextureCamerasMs) / n, "ms");
        report.Result("render.demo_waits_shadow_raster_ms", t.Stages.RasterTextureCamerasMs / n, "ms");
        report.Result("render.demo_waits_main_hand_ms", (t.Stages.ScreenCamerasMs - t.Stages.ImagePassesMs - t.Stages.RasterScreenCamerasMs) / n, "ms");
        report.Result("render.demo_waits_main_raster_ms", t.Stages.RasterScreenCamerasMs / n, "ms");
        report.Result("render.demo_waits_image_raster_ms", t.Stages.RasterImagePassesMs / n, "ms");
        report.Result("render.demo_waits_overlays_hand_ms", (t.OverlaysMs - t.Stages.RasterOverlaysMs) / n, "ms");
        report.Result("render.demo_waits_overlays_raster_ms", t.Stages.RasterOverlaysMs / n, "ms");
        report.Result("render.demo_waits_world_ms", t.WorldMs / n, "ms");
    }
}
