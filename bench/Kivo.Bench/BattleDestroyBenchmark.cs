using System.Diagnostics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;

namespace Kivo.Bench;

/// <summary>
/// The frame in which the battle's 40-part house is destroyed at once (40 × 40 debris copies
/// released into physics), and the slowest frame of the two seconds after it, headless.
/// Goals: destroy frame ≤ 8 ms, no later frame above 33 ms.
/// </summary>
public sealed class BattleDestroyBenchmark : IBenchmark
{
    public string Name => "battle.destroy";

    public void Run(BenchReport report)
    {
        Measure(out _, out _, out _); // warm-up: code paths compiled, meshes built
        Measure(out var destroyMs, out var worstAfterMs, out var debris);
        report.Note($"40 parts x {Building.DebrisPerPart} copies, {debris} debris pieces live or joining after the destroy frame; goals destroy <= 8 ms, following frames <= 33 ms");
        report.Result("battle.destroy_frame_ms", destroyMs, "ms");
        report.Result("battle.destroy_following_max_frame_ms", worstAfterMs, "ms");
    }

    private static void Measure(out double destroyMs, out double worstAfterMs, out int debris)
    {
        using var host = new HeadlessHost(1f / 60f, seed: 7);
        var world = host.World;
        BattleStage.Register(world);
        world.Stages.Load(BattleStage.StageName, StageLoadMode.Additive);
        host.Step(30);
        var building = Gameplay.Instance?.Building ?? throw new InvalidOperationException("The battle stage has no building");
        if (building.parts.Count != 40) throw new InvalidOperationException($"Expected a 40-part building, found {building.parts.Count}");

        var watch = Stopwatch.StartNew();
        building.Destroy();
        host.Step();
        watch.Stop();
        destroyMs = watch.Elapsed.TotalMilliseconds;
        var debrisSystem = world.GetSystem<DebrisSystem>();
        debris = debrisSystem.LiveCount + debrisSystem.PendingCount;

        worstAfterMs = 0;
        for (var i = 0; i < 120; i++)
        {
            watch.Restart();
            host.Step();
            watch.Stop();
            worstAfterMs = Math.Max(worstAfterMs, watch.Elapsed.TotalMilliseconds);
        }
    }
}
