using System.Diagnostics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;

namespace Kivo.Bench;

/// <summary>
/// Ten simulated minutes of continuous battle, headless: a meteor every 30/13 s (the next building
/// when one falls, a fresh battle stage when the whole row is down), a zombie of each kind every
/// 4 s, and every living zombie killed 6 s after it appears. Reports the live objects after 10
/// minutes against those after 1 minute, each the mean over the 30 s battle cycle ending there
/// (goal: flat, within 10 %).
/// </summary>
public sealed class BattleLongRunBenchmark : IBenchmark
{
    private const float FrameTime = 1f / 30f;

    // Twelve meteors bring the row of three buildings down and the thirteenth tick rebuilds it: a
    // 30 s cycle, so the samples at 1 and 10 minutes fall at the same point of it.
    private const float CycleSeconds = 30f;
    private const float MeteorPeriod = CycleSeconds / 13f;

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
        var rebuilt = 0;
        float nextMeteor = 1f, nextSpawn = 1f;
        var framesPerMinute = (int)(60f / FrameTime);
        var framesPerCycle = (int)MathF.Round(CycleSeconds / FrameTime);
        var peaks = new int[10];
        double cycleSum1 = 0, cycleSum10 = 0;
        int sample1 = 0, sample10 = 0;
        for (var frame = 1; frame <= framesPerMinute * 10; frame++)
        {
            var now = world.Clock.Time;
            var gameplay = Gameplay.Instance;
            if (gameplay is not null && now >= nextMeteor)
            {
                nextMeteor = now + MeteorPeriod;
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
            var live = world.LiveObjectCount;
            var minute = (frame - 1) / framesPerMinute;
            peaks[minute] = Math.Max(peaks[minute], live);
            if (frame > framesPerMinute - framesPerCycle && frame <= framesPerMinute) cycleSum1 += live;
            if (frame > framesPerMinute * 10 - framesPerCycle) cycleSum10 += live;
            if (frame == framesPerMinute) sample1 = live;
            sample10 = live;
        }
        watch.Stop();
        // A single count depends on how much debris is in the air at that moment, so each figure is
        // the mean over the whole battle cycle (30 s) that ends at that minute.
        var after1 = cycleSum1 / framesPerCycle;
        var after10 = cycleSum10 / framesPerCycle;
        report.Note($"10 simulated minutes in {watch.Elapsed.TotalSeconds:0.0} s real time, battle rebuilt {rebuilt} times; single counts {sample1} at 1 min and {sample10} at 10 min; peak per minute: {string.Join(" ", peaks)}; goal within 10 %");
        report.Result("battle.live_objects_after_1min", after1, "objects");
        report.Result("battle.live_objects_after_10min", after10, "objects");
        report.Result("battle.live_objects_growth", (after10 - after1) * 100.0 / after1, "%");
    }
}
