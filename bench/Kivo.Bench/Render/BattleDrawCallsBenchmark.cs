namespace Kivo.Bench.Render;

/// <summary>Draw calls of the stand-in battle frame (instanced draws of both passes plus image passes).</summary>
public sealed class BattleDrawCallsBenchmark : IBenchmark
{
    public string Name => "render.draw_calls";

    public bool NeedsWindow => true;

    public void Run(BenchReport report)
    {
        using var host = WindowBench.Open(report);
        if (host is null) return;
        BattleFrameScene.Build(host.World);
        for (var i = 0; i < 5; i++) host.Step();
        WindowBench.Note(report, host, host.World);
        report.Note("goal: <= 50 draw calls");
        report.Result(Name, host.Stats.DrawCalls, "calls");
    }
}
