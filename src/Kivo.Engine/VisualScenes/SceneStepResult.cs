namespace Kivo.Engine.VisualScenes;

/// <summary>How one step came out: its action's error (a throw, or stuck past its budget) and its checks.</summary>
public sealed record SceneStepResult(string Step, string? Error, IReadOnlyList<SceneCheckResult> Checks)
{
    public bool Passed => Error is null && Checks.All(c => c.Passed);
}
