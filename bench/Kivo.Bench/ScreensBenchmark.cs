using System.Diagnostics;
using Kivo.Engine.Hosting;

namespace Kivo.Bench;

/// <summary>
/// The application frame at rest and at work: the boot stage with the placeholder battle screen
/// shown (goal: 0 bytes allocated per steady frame by the managers, shields and bus), and the
/// pooled battle screen closed and reopened again and again through the request queue (goal:
/// well under a millisecond per reopen).
/// </summary>
public sealed class ScreensBenchmark : IBenchmark
{
    private const int IdleFrames = 2_000;
    private const int Cycles = 500;

    public string Name => "screens";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost();
        var world = host.World;
        world.Stages.Register(new BootStage());
        world.Stages.Register(new GameplayPlaceholderStage());
        world.Stages.Load("GameManager");
        host.Step();
        var boot = world.FindFirst<GameManager>(includeInactive: true)!;
        if (!boot.ServicesContinuation!.Wait(TimeSpan.FromSeconds(30))) throw new InvalidOperationException("The services check did not finish");
        if (!host.RunUntil(() => SceneManager.Instance.VisibleScenes.Count == 1 && SceneManager.Instance.CurrentAction is null, 600))
            throw new InvalidOperationException("The battle screen never opened");
        host.RunSeconds(1f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.Step(IdleFrames);
        var idleMs = watch.Elapsed.TotalMilliseconds / IdleFrames;
        var idleBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)IdleFrames;

        // Close every scene and open the battle again: it comes back from the pool each time.
        var manager = SceneManager.Instance;
        watch.Restart();
        var frames = 0;
        for (var i = 0; i < Cycles; i++)
        {
            manager.CloseScenes();
            manager.OpenScene(SceneID.Gameplay, null, SceneOpenType.Additive);
            frames += Drain(host, manager);
        }
        var cycleMs = watch.Elapsed.TotalMilliseconds / Cycles;

        report.Note($"goal: screens.idle_bytes_per_frame = 0; boot stage + battle placeholder, {IdleFrames} frames; {Cycles} close-all/reopen cycles of a pooled scene");
        report.Result("screens.idle_ms_per_frame", idleMs, "ms");
        report.Result("screens.idle_bytes_per_frame", idleBytes, "B");
        report.Result("screens.reopen_ms", cycleMs, "ms");
        report.Result("screens.reopen_frames", frames / (double)Cycles, "frames");
    }

    private static int Drain(HeadlessHost host, SceneManager manager)
    {
        var frames = 0;
        do
        {
            host.Step();
            frames++;
        }
        while ((manager.CurrentAction is not null || manager.QueuedActionCount > 0) && frames < 100);
        return frames;
    }
}
