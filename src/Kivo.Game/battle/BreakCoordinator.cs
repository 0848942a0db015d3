using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Core.Wiring;

/// <summary>
/// Owns the pause after the shown building falls. It lets the debris settle, then asks every
/// registered <see cref="IBreakStep"/> in <see cref="BreakOrder"/> whether it has something to
/// show and shows them one at a time; when the last is done the next standing building comes in,
/// or, after the last building of the row, <see cref="levelEnd"/> runs. The battle itself goes on
/// during the break. A building that nothing can aim at any more while it still stands (its owed
/// hits were lost) is knocked down by the second boss after <see cref="stuckSeconds"/>.
/// </summary>
public sealed class BreakCoordinator : Behaviour
{
    static BreakCoordinator() => StaticState.Register(static () => Instance = null);

    public static BreakCoordinator? Instance { get; private set; }

    [Wired]
    public Gameplay? gameplay;

    /// <summary>Seconds between the fall and the first step, so the player sees the building crumble.</summary>
    public float settleSeconds = 3f;

    /// <summary>Seconds an untargetable, standing building waits for its owed hits before the boss ends it.</summary>
    public float stuckSeconds = 6f;

    /// <summary>
    /// Runs when the break after the row's last building is over. Without one the battle is
    /// rebuilt through the scene manager (when there is one), so a new row stands.
    /// </summary>
    [RuntimeState] public Action<BuildingBreak>? levelEnd;

    /// <summary>Raised when a building has fallen and its break begins (before the settling time).</summary>
    public event Action<BuildingBreak>? BreakStarted;

    /// <summary>Raised when every step of a break is done, before the next building comes in.</summary>
    public event Action<BuildingBreak>? BreakEnded;

    [RuntimeState] private readonly List<IBreakStep> steps = new(4);
    [RuntimeState] private IBreakStep[] ordered = [];
    [RuntimeState] private BuildingBreak? current;
    [RuntimeState] private Building? handled;
    private int stepIndex;
    private float settleLeft;
    private float stuckFor;
    private bool waiting;
    private int showToken;
    private int breaks;

    /// <summary>The steps every later break asks, in the order they were added.</summary>
    public IReadOnlyList<IBreakStep> Steps => steps;

    /// <summary>Whether a break is running (from the fall until the next building comes in).</summary>
    public bool InBreak => current is not null;

    /// <summary>The running break, or none.</summary>
    public BuildingBreak? Current => current;

    /// <summary>Breaks begun in this battle.</summary>
    public int Breaks => breaks;

    /// <summary>The step on screen now, or none.</summary>
    public IBreakStep? Showing => waiting && current is { shown.Count: > 0 } ? current.shown[^1] : null;

    /// <summary>Adds a step to every later break (a running break keeps the steps it began with).</summary>
    public void Add(IBreakStep step)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (!steps.Contains(step)) steps.Add(step);
    }

    public void Remove(IBreakStep step) => steps.Remove(step);

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnFrame()
    {
        var g = gameplay ?? Gameplay.Instance;
        if (g == null) return;
        if (current is null)
        {
            Watch(g);
            return;
        }
        if (settleLeft > 0f)
        {
            settleLeft -= World.Clock.FrameTime;
            if (settleLeft > 0f) return;
        }
        if (!waiting) NextStep(g);
    }

    private void Watch(Gameplay g)
    {
        var shown = g.Building;
        if (shown == null) return;
        if (shown.health <= 0)
        {
            if (!ReferenceEquals(shown, handled)) Begin(g, shown);
            return;
        }
        if (shown.Targetable)
        {
            stuckFor = 0f;
            return;
        }
        stuckFor += World.Clock.FrameTime;
        if (stuckFor < stuckSeconds) return;
        stuckFor = 0f;
        GameHelper.Instance?.SpawnKingZombie02(true);
    }

    private void Begin(Gameplay g, Building fallen)
    {
        handled = fallen;
        stuckFor = 0f;
        breaks++;
        current = new BuildingBreak(fallen, Array.IndexOf(g.buildings, fallen), AllFallen(g), breaks);
        // Stable by order, then by when the step was added, so equal orders keep their wiring order.
        ordered = steps.Select((step, i) => (step, i)).OrderBy(p => p.step.BreakOrder).ThenBy(p => p.i).Select(p => p.step).ToArray();
        stepIndex = 0;
        waiting = false;
        settleLeft = settleSeconds;
        if (current.LastOfLevel) RunTally.LevelCompleted();
        BreakStarted?.Invoke(current);
    }

    private void NextStep(Gameplay g)
    {
        var pause = current!;
        while (stepIndex < ordered.Length)
        {
            var step = ordered[stepIndex++];
            if (!Wants(step, pause)) continue;
            var token = ++showToken;
            waiting = true;
            pause.shown.Add(step);
            try
            {
                step.ShowBreak(pause, () => StepDone(token));
            }
            catch (Exception e)
            {
                Log.Error(e, $"BreakCoordinator: {step.GetType().Name} failed to show");
                waiting = false;
            }
            // A step that finished inside ShowBreak lets the next one come on the next frame.
            return;
        }
        Finish(g, pause);
    }

    private static bool Wants(IBreakStep step, BuildingBreak pause)
    {
        try
        {
            return step.WantsBreak(pause);
        }
        catch (Exception e)
        {
            Log.Error(e, $"BreakCoordinator: {step.GetType().Name} could not say whether it shows");
            return false;
        }
    }

    private void StepDone(int token)
    {
        if (token == showToken) waiting = false;
    }

    private void Finish(Gameplay g, BuildingBreak pause)
    {
        current = null;
        ordered = [];
        BreakEnded?.Invoke(pause);
        if (pause.LastOfLevel)
        {
            if (levelEnd is not null) levelEnd(pause);
            else if (SceneManager.Initialized) g.Restart();
            return;
        }
        // Shows the next building still standing; the row wraps round.
        for (var i = 0; i < g.buildings.Length; i++)
        {
            g.NextBuilding();
            if (g.Building is { health: > 0 }) break;
        }
    }

    private static bool AllFallen(Gameplay g)
    {
        foreach (var b in g.buildings)
            if (b != null && b.health > 0) return false;
        return true;
    }
}
