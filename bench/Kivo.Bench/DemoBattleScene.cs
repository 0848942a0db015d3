using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Physics;
using Kivo.Engine.Raylib.Hosting;

namespace Kivo.Bench;

/// <summary>
/// The demo battle held at a size: the game's own battle stage in demo mode, topped up to
/// <see cref="Zombies"/> living zombies and <see cref="Troopers"/> troopers, so troopers keep
/// choosing targets and throwing, zombies keep dying, and meteors, the skill and bosses run.
/// </summary>
internal static class DemoBattleScene
{
    public const int Zombies = 200;
    public const int Troopers = 30;

    /// <summary>Frames run before measuring, so the battle has reached its held size and the JIT has settled.</summary>
    public const int WarmupFrames = 600;

    /// <summary>Frames measured by the benchmarks of this scene.</summary>
    public const int MeasuredFrames = 1800;

    /// <summary>A headless host with the battle built, topped up and warmed up, ready to measure.</summary>
    public static HeadlessHost StartWarm(int zombies = Zombies, int warmupFrames = WarmupFrames)
    {
        var host = new HeadlessHost(1f / 60f, seed: 17);
        Build(host.World, () => host.Step());
        Run(host, warmupFrames, zombies);
        return host;
    }

    /// <summary>Frames a window benchmark runs the battle before measuring.</summary>
    public const int WindowWarmupFrames = 330;

    /// <summary>
    /// The battle in a window host as the desktop program runs it (physics on worker threads),
    /// built, topped up and run for <see cref="WindowWarmupFrames"/> frames.
    /// </summary>
    public static void StartInWindow(RaylibHost host)
    {
        host.World.GetSystem<PhysicsWorld>().Multithreaded = true;
        Build(host.World, () => host.Step());
        Run(host, WindowWarmupFrames);
    }

    /// <summary>Runs <paramref name="frames"/> frames of the battle, topping it up before each.</summary>
    public static void Run(HostCore host, int frames, int zombies = Zombies)
    {
        for (var i = 0; i < frames; i++)
        {
            TopUp(host.World, zombies);
            host.Step();
        }
    }

    /// <summary>Builds the stage in <paramref name="world"/> and steps <paramref name="step"/> until it is up.</summary>
    public static void Build(World world, Action step)
    {
        BattleOptions.Demo = true;
        BattleStage.Register(world);
        var load = world.Stages.Load(BattleStage.StageName, StageLoadMode.Single);
        for (var i = 0; i < 600 && !load.IsDone; i++) step();
        if (!load.Succeeded) throw new InvalidOperationException($"The battle stage did not load: {load.Error}");
        step();
    }

    /// <summary>Adds troopers and zombies up to the held sizes; returns the living zombies.</summary>
    public static int TopUp(World world, int zombies = Zombies)
    {
        var troops = TrooperManager.Instance;
        var helper = GameHelper.Instance;
        if (troops is null || helper is null) return 0;
        while (troops.Troopers.Count < Troopers) troops.AddTrooper(world.Random.Range(0, 5));
        var alive = 0;
        foreach (var z in ZombieManager.Instance!.zombies)
            if (z != null && !z.IsDead) alive++;
        for (; alive < zombies; alive++) helper.SpawnRandomZombie();
        return alive;
    }
}
