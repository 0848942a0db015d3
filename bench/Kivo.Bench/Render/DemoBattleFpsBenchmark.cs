namespace Kivo.Bench.Render;

/// <summary>Frame rate of the demo battle (200 zombies, 30 troopers alive) drawn in the real window.</summary>
public sealed class DemoBattleFpsBenchmark : IBenchmark
{
    public string Name => "battle.demo_fps";

    public bool NeedsWindow => true;

    public void Run(BenchReport report)
    {
        using var host = WindowBench.Open(report);
        if (host is null) return;
        var world = host.World;
        DemoBattleScene.Build(world, () => host.Step());
        for (var i = 0; i < 300; i++)
        {
            DemoBattleScene.TopUp(world);
            host.Step();
        }
        DemoBattleScene.TopUp(world);
        var fps = WindowBench.MeasureFps(host, warmup: 30);
        WindowBench.Note(report, host, world);
        report.Note("goal: >= 60 fps at 1280x720");
        report.Result(Name, fps, "fps");
    }
}
