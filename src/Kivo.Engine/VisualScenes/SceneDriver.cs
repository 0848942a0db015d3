using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kivo.Engine.Core;
using Kivo.Engine.Input;
using Kivo.Engine.Rendering;
using Kivo.Engine.Time;

namespace Kivo.Engine.VisualScenes;

/// <summary>
/// Runs a <see cref="VisualScene"/>'s steps one after another in its world: headless each step
/// starts as soon as the one before has been checked; in the window (interactive) each waits for
/// Space (or the right arrow), and a bar at the bottom shows the scene, the step, its outcome and
/// what comes next. It lives in the persistent stage, so the scene may load stages as it likes.
/// </summary>
public sealed class SceneDriver : Behaviour, IOverlay
{
    public static readonly Key[] NextKeys = [Key.Space, Key.Right];

    private const float BarHeight = 46f;
    private readonly List<SceneStepResult> results = new();
    private readonly Stopwatch stepClock = new();
    private VisualScene scene = null!;
    private SceneContext context = null!;
    private IReadOnlyList<SceneStep> steps = [];
    private StepRoutine? routine;
    private Sequence? sequence;
    private float stepSeconds;
    private int current = -1;
    private bool acting;

    /// <summary>Builds the scene and the driver that runs its steps; <paramref name="device"/> is the window's input (null headless).</summary>
    public static SceneDriver Start(VisualScene scene, SceneContext context, IInputSource? device)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(context);
        var world = context.World;
        world.InputSource = new SceneInput(device, context.Input);
        scene.Build(context);
        var steps = scene.Steps(context).ToList();
        if (steps.Count == 0) throw new InvalidOperationException($"Visual scene '{scene.Name}' has no steps");
        var holder = new SceneObject(world, "Visual scene " + scene.Name);
        world.KeepAcrossStages(holder);
        var driver = holder.AddComponent<SceneDriver>();
        driver.scene = scene;
        driver.context = context;
        driver.steps = steps;
        return driver;
    }

    public VisualScene Scene => scene;

    public IReadOnlyList<SceneStep> Steps => steps;

    public IReadOnlyList<SceneStepResult> Results => results;

    /// <summary>The step running or last run; -1 before the first.</summary>
    public int CurrentStep => current;

    public bool Finished => results.Count == steps.Count && !acting;

    public bool Passed => Finished && results.All(r => r.Passed);

    /// <summary>
    /// Real time a step past its scene-time budget is still given before it counts as stuck: a
    /// guard against a hang, not a timing check (work on other threads may need it on a slow machine).
    /// </summary>
    public TimeSpan Patience { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Raised when a step has been checked, with its index.</summary>
    public event Action<int, SceneStepResult>? StepFinished;

    public int SortOrder => int.MaxValue;

    public bool Visible => true;

    protected internal override void OnEnabled() => World.GetSystem<RenderRegistry>().AddOverlay(this);

    protected internal override void OnDisabled() => World.GetSystem<RenderRegistry>().RemoveOverlay(this);

    protected internal override void OnFrame()
    {
        if (acting)
        {
            Follow();
            if (acting) return;
        }
        if (current + 1 >= steps.Count) return;
        if (!context.Interactive || NextPressed()) Begin(current + 1);
    }

    private bool NextPressed()
    {
        foreach (var key in NextKeys)
            if (World.Input.WasKeyPressed(key)) return true;
        return false;
    }

    private void Begin(int index)
    {
        current = index;
        acting = true;
        stepSeconds = 0f;
        stepClock.Restart();
        routine = new StepRoutine(steps[index].Begin(context));
        sequence = StartSequence(routine);
    }

    private void Follow()
    {
        var step = steps[current];
        if (routine!.Error is { } error)
        {
            Finish(step, $"the action threw {error.GetType().Name}: {error.Message}");
            return;
        }
        if (routine.Ended)
        {
            Finish(step, null);
            return;
        }
        stepSeconds += World.Clock.UnscaledFrameTime;
        if (stepSeconds > step.BudgetSeconds && stepClock.Elapsed > Patience)
        {
            if (sequence is not null) StopSequence(sequence);
            Finish(step, string.Create(CultureInfo.InvariantCulture, $"the action did not finish within {step.BudgetSeconds:0.#} s"));
        }
    }

    private void Finish(SceneStep step, string? error)
    {
        acting = false;
        routine = null;
        sequence = null;
        var checks = error is null ? step.Checks.Select(Evaluate).ToList() : [];
        var result = new SceneStepResult(step.Name, error, checks);
        results.Add(result);
        try
        {
            StepFinished?.Invoke(current, result);
        }
        catch (Exception e)
        {
            World.ExceptionHandler(e, $"visual scene '{scene.Name}' step listener");
        }
    }

    private static SceneCheckResult Evaluate(SceneCheck check)
    {
        try
        {
            if (check.Holds()) return new SceneCheckResult(check.Name, true, null);
            return new SceneCheckResult(check.Name, false, check.Actual is null ? null : "found " + (check.Actual() ?? "null"));
        }
        catch (Exception e)
        {
            return new SceneCheckResult(check.Name, false, $"threw {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>The outcome of every step run so far, one line per step and one per failed check, then the total.</summary>
    public string Report()
    {
        var text = new StringBuilder();
        for (var i = 0; i < results.Count; i++) text.Append(ReportStep(i));
        return text.AppendLine(Outcome).ToString();
    }

    /// <summary>One line: how many steps have run and passed.</summary>
    public string Outcome
    {
        get
        {
            var passed = results.Count(r => r.Passed);
            return Finished
                ? $"scene {scene.Name}: {passed} of {steps.Count} steps passed"
                : $"scene {scene.Name}: {results.Count} of {steps.Count} steps run, {passed} passed";
        }
    }

    /// <summary>How step <paramref name="index"/> came out: one line, then one per failed check.</summary>
    public string ReportStep(int index)
    {
        var r = results[index];
        var text = new StringBuilder()
            .Append(CultureInfo.InvariantCulture, $"scene {scene.Name} step {index + 1}/{steps.Count} '{r.Step}': ")
            .AppendLine(r.Passed ? "ok" : r.Error is not null ? "FAILED, " + r.Error : "FAILED");
        foreach (var c in r.Checks.Where(c => !c.Passed))
            text.AppendLine(CultureInfo.InvariantCulture, $"  check '{c.Check}' failed{(c.Detail is null ? "" : ": " + c.Detail)}");
        return text.ToString();
    }

    public void Draw(IPainter2D painter)
    {
        var size = painter.ScreenSize;
        var bar = new RectF(0, scene.StepBarAtTop ? 0 : size.Y - BarHeight, size.X, BarHeight);
        painter.FillRect(bar, new Color(0.05f, 0.06f, 0.08f, 0.94f));
        var (headline, colour) = Headline();
        painter.DrawText(headline, new RectF(12, bar.Y + 3, size.X - 24, 22), 18f, colour, TextAlignment.MiddleLeft, false);
        painter.DrawText(NextLine(), new RectF(12, bar.Y + 25, size.X - 24, 18), 14f, new Color(0.75f, 0.8f, 0.88f), TextAlignment.MiddleLeft, false);
    }

    private (string Text, Color Colour) Headline()
    {
        if (current < 0) return ($"{scene.Name}: {scene.Description}", Color.White);
        var step = $"{scene.Name} - step {current + 1}/{steps.Count}: {steps[current].Name}";
        if (acting) return (step + "  (running)", new Color(1f, 0.85f, 0.4f));
        var r = results[current];
        if (r.Passed) return (step + $"  ok ({r.Checks.Count} checks)", new Color(0.55f, 0.95f, 0.55f));
        var failed = r.Error ?? string.Join("; ", r.Checks.Where(c => !c.Passed).Select(c => c.Check + (c.Detail is null ? "" : " - " + c.Detail)));
        return (step + "  FAILED: " + failed, new Color(1f, 0.45f, 0.4f));
    }

    private string NextLine()
    {
        if (current + 1 < steps.Count)
            return acting ? $"next: {steps[current + 1].Name}" : $"Space: run step {current + 2}/{steps.Count} - {steps[current + 1].Name}";
        if (acting) return "last step";
        var passed = results.Count(r => r.Passed);
        return $"all steps run: {passed} passed, {results.Count - passed} failed - close the window to end";
    }
}
