namespace Kivo.Engine.Core.Copying;

/// <summary>
/// Marks a field (or an auto-property, whose backing field is meant) as state that only exists
/// while the game runs: a copy of the component leaves it at the value its constructor gives.
/// Use it for handles into engine subsystems, caches and counters built in callbacks.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class RuntimeStateAttribute : Attribute
{
}
