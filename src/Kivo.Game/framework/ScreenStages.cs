/*
 * Builds stages from registered delegates, in the order they were requested. LoadAdditive only
 * notes a name; Run, called at FrameStart, creates each stage, runs its builder and raises Loaded.
 * A name must be registered before it is requested.
 */
using Kivo.Engine.Core;

namespace Kivo;

/// <summary>
/// Stage builders by name with additive loading that completes at the start of a later frame.
/// PENDING: replaced by the engine's stage manager when it lands.
/// </summary>
internal sealed class ScreenStages : WorldSystem, IScreenStages
{
    private static readonly FramePhase[] RunAt = { FramePhase.FrameStart };
    private readonly Dictionary<string, System.Action<Stage>> builders = new(StringComparer.Ordinal);
    private readonly List<string> pending = new();

    public event System.Action<Stage>? Loaded;

    public override IReadOnlyList<FramePhase> Phases => RunAt;

    public static ScreenStages For(World world) => world.GetSystem<ScreenStages>();

    /// <summary>
    /// Registering a name again replaces its builder, also for loads still pending, since Run looks
    /// it up late.
    /// </summary>
    public void Register(string name, System.Action<Stage> build) => builders[name] = build;

    public bool CanLoad(string name) => builders.ContainsKey(name);

    public void LoadAdditive(string name)
    {
        if (!CanLoad(name)) throw new ArgumentException($"No stage named '{name}' is registered", nameof(name));
        pending.Add(name);
    }

    public void Unload(Stage stage)
    {
        // Iterates over a copy, so destroying a root cannot disturb the loop.
        foreach (var root in stage.Roots.ToArray()) root.Destroy();
    }

    protected override void Run(FramePhase phase)
    {
        if (pending.Count == 0) return;
        // Copied and cleared first: a name requested by a builder or Loaded handler waits for the
        // next Run.
        var now = pending.ToArray();
        pending.Clear();
        foreach (var name in now)
        {
            var stage = World.CreateStage(name);
            var previous = World.ActiveStage;
            World.ActiveStage = stage;
            try
            {
                builders[name](stage);
            }
            finally
            {
                // Restored even when the builder throws, and before Loaded, so handlers see the
                // previous active stage.
                World.ActiveStage = previous;
            }
            Loaded?.Invoke(stage);
        }
    }
}
