/*
 * Times each step of a warmed-up demo battle and reports the mean and a high percentile. The
 * battle is topped up before the stopwatch restarts, so spawning replacements is not timed, though
 * stepping them is.
 */
using System.Diagnostics;

namespace Kivo.Bench;

/// <summary>Headless frame time of the demo battle with 200 zombies and 30 troopers alive: mean and 99th percentile.</summary>
public sealed class DemoBattleFrameBenchmark : IBenchmark
{
    private const int MeasuredFrames = DemoBattleScene.MeasuredFrames;

    public string Name => "battle.demo_frame_ms";

    public void Run(BenchReport report)
    {
        using var host = DemoBattleScene.StartWarm();
        var world = host.World;
        var times = new double[MeasuredFrames];
        var watch = new Stopwatch();
        // A missing recorder counts as zero kills; the difference taken later leaves out kills
        // from the warm-up.
        var killedBefore = world.FindFirst<BattleRecorder>()?.zombiesKilled ?? 0;
        for (var i = 0; i < MeasuredFrames; i++)
        {
            DemoBattleScene.TopUp(world);
            watch.Restart();
            host.Step();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        var mean = times.Average();
        // Nearest-rank percentile: 1800 × 0.99 is 1782, so index 1781 is read and 18 sorted times
        // lie after it.
        var p99 = times[(int)Math.Ceiling(MeasuredFrames * 0.99) - 1];
        var killed = (world.FindFirst<BattleRecorder>()?.zombiesKilled ?? 0) - killedBefore;
        report.Note($"{MeasuredFrames} frames of 1/60 s with {DemoBattleScene.Zombies} zombies and {DemoBattleScene.Troopers} troopers alive; {killed} zombies killed meanwhile; {world.LiveObjectCount} objects; goals mean <= 4 ms, p99 <= 8 ms");
        report.Result("battle.demo_frame_ms", mean, "ms");
        report.Result("battle.demo_frame_ms_p99", p99, "ms");
    }
}
