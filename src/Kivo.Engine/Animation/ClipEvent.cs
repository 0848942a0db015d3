namespace Kivo.Engine.Animation;

/// <summary>At <see cref="Time"/> seconds into a clip, call <see cref="Operation"/> by name on the animated object's components.</summary>
public readonly record struct ClipEvent(float Time, string Operation, object? Argument = null);
