using System.Diagnostics;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;

namespace Kivo.Bench;

/// <summary>
/// Ten simulated minutes of continuous battle, headless: a meteor every 2.5 s (the next building
/// when one falls, a fresh battle stage when the whole row is down), a zombie of each kind every
/// 4 s, and every living zombie killed 6 s after it appears. Reports the live objects after 10
/// minutes against the count after 1 minute, and — since one sample depends on how much debris
/// happens to be flying — the mean and peak of minute 10 against minute 1 (goal: flat, within 10 %).
/// </summary>
public sealed class BattleLongRunBenchmark : IBenchmark
{
    private const float FrameTime = 1f / 30f;

    public string Name => "battle.longrun";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost(FrameTime, seed: 21);
        var world = host.World;
        BattleStage.Register(world);
        world.Stages.Load(BattleStage.StageName, StageLoadMode.Additive);
        host.Step(5);

        var born = new Dictionary<Zombie, float>();
        Zombie.OnZombieAppear += z => born[z] = world.Clock.Time;
        var watch = Stopwatch.StartNew();
        var afterOneMinute = 0;
        var rebuilt = 0;
        float nextMeteor = 1f, nextSpawn = 1f;
        var framesPerMinute = (int)(60f / FrameTime);
        var peaks = new int[10];
        var sums = new double[10];
        for (var frame = 1; frame <= framesPerMinute * 10; frame++)
        {
            var now = world.Clock.Time;
            var gameplay = Gameplay.Instance;
            if (gameplay is not null && now >= nextMeteor)
            {
                nextMeteor = now + 2.5f;
                if (gameplay.Building is { Targetable: false }) gameplay.NextBuilding();
                if (gameplay.Building is { Targetable: true }) gameplay.FireMeteor();
                else if (gameplay.buildings.All(b => !b.Targetable))
                {
                    world.Stages.Load(BattleStage.StageName, StageLoadMode.Single);
                    rebuilt++;
                }
            }
            if (GameHelper.Instance is not null && Gameplay.Instance is not null && now >= nextSpawn)
            {
                nextSpawn = now + 4f;
                BattleDevKeys.SpawnOneOfEach();
            }
            foreach (var (zombie, at) in born.ToArray())
            {
                if (zombie == null) born.Remove(zombie!);
                else if (!zombie.IsDead && now - at > 6f) zombie.TakeDamage(KingZombie.KillDamage);
            }
            host.Step();
            var minute = (frame - 1) / framesPerMinute;
            peaks[minute] = Math.Max(peaks[minute], world.LiveObjectCount);
            sums[minute] += world.LiveObjectCount;
            if (frame == framesPerMinute) afterOneMinute = world.LiveObjectCount;
        }
        watch.Stop();
        var afterTen = world.LiveObjectCount;
        report.Note($"10 simulated minutes in {watch.Elapsed.TotalSeconds:0.0} s real time, battle rebuilt {rebuilt} times; live objects {afterOneMinute} after 1 min, {afterTen} after 10 min; goal within 10 %");
        report.Result("battle.live_objects_after_1min", afterOneMinute, "objects");
        report.Result("battle.live_objects_after_10min", afterTen, "objects");
        report.Note("peak live objects per minute: " + string.Join(" ", peaks));
        var mean1 = sums[0] / framesPerMinute;
        var mean10 = sums[9] / framesPerMinute;
        report.Note($"mean live objects: minute 1 {mean1:0}, minute 10 {mean10:0} (single samples swing with the debris of the moment)");
        report.Result("battle.mean_objects_minute_10_vs_1", (mean10 - mean1) * 100.0 / mean1, "%");
        report.Result("battle.peak_objects_minute_10_vs_1", peaks[0] == 0 ? 0 : (peaks[9] - peaks[0]) * 100.0 / peaks[0], "%");
        report.Result("battle.live_objects_growth", afterOneMinute == 0 ? 0 : (afterTen - afterOneMinute) * 100.0 / afterOneMinute, "%");
    }
}
