namespace Kivo.Engine.Animation;

/// <summary>On <see cref="Trigger"/>, go from <see cref="From"/> (none = any state) to <see cref="To"/>.</summary>
public sealed record AnimatorTransition(string? From, string Trigger, string To);
