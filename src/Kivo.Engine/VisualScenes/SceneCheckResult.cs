namespace Kivo.Engine.VisualScenes;

/// <summary>How one check came out; <see cref="Detail"/> is what was found (or the error) when it failed.</summary>
public sealed record SceneCheckResult(string Check, bool Passed, string? Detail);
