using System.Collections;

namespace Kivo.Engine.VisualScenes;

/// <summary>
/// One named step of a <see cref="VisualScene"/>: its action, then its checks, evaluated on the
/// frame after the action has ended (so what the action set off has been through a whole frame).
/// </summary>
public sealed class SceneStep
{
    /// <summary>Scene time a step may take before it counts as stuck.</summary>
    public const float DefaultBudgetSeconds = 30f;

    private readonly Func<SceneContext, IEnumerator?>? action;
    private readonly List<SceneCheck> checks = new();

    internal SceneStep(string name, Func<SceneContext, IEnumerator?>? action)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        this.action = action;
    }

    public string Name { get; }

    public IReadOnlyList<SceneCheck> Checks => checks;

    /// <summary>Unscaled scene time the action may take; past it the step fails as stuck.</summary>
    public float BudgetSeconds { get; private set; } = DefaultBudgetSeconds;

    /// <summary>Adds a check; <paramref name="actual"/> describes what was found when it fails.</summary>
    public SceneStep Check(string name, Func<bool> holds, Func<object?>? actual = null)
    {
        checks.Add(new SceneCheck(name, holds, actual));
        return this;
    }

    /// <summary>Sets the step's budget of unscaled scene time.</summary>
    public SceneStep Within(float seconds)
    {
        if (!(seconds > 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), $"A step's budget must be positive and finite, got {seconds}");
        BudgetSeconds = seconds;
        return this;
    }

    internal IEnumerator? Begin(SceneContext scene) => action?.Invoke(scene);
}
