/*
 * Loads the real battle stage for tests and gives short access to its singletons. The constructor
 * sets the demo option, runs the optional hook, registers the stage and steps the host until the
 * load is done, so the Instance properties are usable once it returns.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;

namespace Kivo.Game.Tests.battle;

/// <summary>The whole battle stage built by the game's own builder on a headless host (60 frames per second, fixed seed).</summary>
internal sealed class DemoBattle : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly CapturingLogSink Log;

    public DemoBattle(bool demo, int seed = 7, Action? beforeLoad = null)
    {
        Host = new HeadlessHost(1f / 60f, seed: seed);
        Log = new CapturingLogSink();
        BattleOptions.Demo = demo;
        beforeLoad?.Invoke();
        BattleStage.Register(Host.World);
        var load = Host.World.Stages.Load(BattleStage.StageName, StageLoadMode.Single);
        // At most 600 steps, which is 10 seconds of game time; a failed load then becomes an
        // exception carrying its error.
        Host.RunUntil(() => load.IsDone, 600);
        if (!load.Succeeded) throw new InvalidOperationException($"The battle stage did not load: {load.Error}");
        Host.Step();
    }

    public World World => Host.World;

    public Gameplay Gameplay => Gameplay.Instance!;

    public GameHelper Helper => GameHelper.Instance!;

    public TrooperManager Troops => TrooperManager.Instance!;

    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}
