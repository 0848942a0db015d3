using System.Diagnostics;

namespace Kivo.Bench;

/// <summary>
/// How the headless demo battle's frame time grows with the crowd: the mean frame with 50, 100,
/// 200 and 400 zombies held alive (30 troopers each time), and the 400-to-100 ratio, which stays
/// at or below 4 while the cost grows no faster than the work.
/// </summary>
public sealed class BattleScaleBenchmark : IBenchmark
{
    private const int WarmupFrames = DemoBattleScene.WarmupFrames;
    private const int MeasuredFrames = DemoBattleScene.MeasuredFrames;
    private static readonly int[] Sizes = [50, 100, 200, 400];

    public string Name => "battle.scale";

    public void Run(BenchReport report)
    {
        // One untimed battle first, so the code is compiled and tiered up before any size is timed.
        using (var warm = DemoBattleScene.StartWarm(Sizes[^1], WarmupFrames))
            for (var i = 0; i < 300; i++)
            {
                DemoBattleScene.TopUp(warm.World, Sizes[^1]);
                warm.Step();
            }
        var means = new Dictionary<int, double>();
        foreach (var zombies in Sizes)
        {
            using var host = DemoBattleScene.StartWarm(zombies, WarmupFrames);
            var world = host.World;
            var watch = new Stopwatch();
            double total = 0;
            for (var i = 0; i < MeasuredFrames; i++)
            {
                DemoBattleScene.TopUp(world, zombies);
                watch.Restart();
                host.Step();
                total += watch.Elapsed.TotalMilliseconds;
            }
            means[zombies] = total / MeasuredFrames;
            report.Note($"{zombies} zombies, {DemoBattleScene.Troopers} troopers: {world.LiveObjectCount} objects");
        }
        report.Note($"{MeasuredFrames} headless frames of 1/60 s per size after {WarmupFrames} to fill the field; goal: 400 vs 100 zombies <= 4x");
        foreach (var zombies in Sizes) report.Result($"battle.scale_ms_{zombies}", means[zombies], "ms");
        report.Result("battle.scale_ratio_400_to_100", means[400] / means[100], "ratio");
    }
}
