namespace Kivo.Engine.VisualScenes;

/// <summary>A named condition a step must leave true; <see cref="Actual"/> says what was found instead.</summary>
public sealed record SceneCheck(string Name, Func<bool> Holds, Func<object?>? Actual);
