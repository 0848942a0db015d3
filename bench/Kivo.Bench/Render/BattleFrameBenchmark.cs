using Kivo.Bench.Render.Raw;

namespace Kivo.Bench.Render;

/// <summary>
/// Frame rate of the stand-in battle frame, against a plain Raylib program drawing the same
/// frame in turns in the same window, with the bytes allocated per frame alongside.
/// </summary>
public sealed class BattleFrameBenchmark : IBenchmark
{
    public string Name => "render.battle_fps";

    public bool NeedsWindow => true;

    public void Run(BenchReport report)
    {
        using var host = WindowBench.Open(report);
        if (host is null) return;
        BattleFrameScene.Build(host.World);
        using var raw = new RawBattleFrame(1280, 720);
        var c = WindowBench.Compare(host, raw);
        const int sampled = 60;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < sampled; i++) host.Step();
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)sampled;
        WindowBench.Note(report, host, host.World);
        WindowBench.NoteComparison(report, c, raw.Description);
        report.Note("goal: >= 90 fps at 1280x720 with shadows and one image pass");
        report.Result(Name, c.OursFps, "fps");
        report.Result("render.battle_raw_fps", c.RawFps, "fps");
        report.Result("render.battle_ratio_to_raw", c.Ratio, "ratio");
        report.Result("render.battle_alloc_per_frame", perFrame, "bytes");
    }
}
