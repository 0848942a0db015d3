namespace Kivo.Bench.Render;

/// <summary>Frame rate of the stand-in battle frame, with its draw calls alongside.</summary>
public sealed class BattleFrameBenchmark : IBenchmark
{
    public string Name => "render.battle_fps";

    public bool NeedsWindow => true;

    public void Run(BenchReport report)
    {
        using var host = WindowBench.Open(report);
        if (host is null) return;
        BattleFrameScene.Build(host.World);
        var fps = WindowBench.MeasureFps(host);
        const int sampled = 60;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < sampled; i++) host.Step();
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)sampled;
        WindowBench.Note(report, host, host.World);
        report.Note("goal: >= 60 fps at 1280x720 with shadows and one image pass");
        report.Result(Name, fps, "fps");
        report.Result("render.battle_alloc_per_frame", perFrame, "bytes");
    }
}
