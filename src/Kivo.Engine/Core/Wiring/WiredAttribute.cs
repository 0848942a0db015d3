namespace Kivo.Engine.Core.Wiring;

/// <summary>
/// Marks a component field as a reference its stage builder must set: an object, a component or
/// any other reference, or an array or list that must hold at least one element and no empty one.
/// A stage whose builder returns with such a field unset (or pointing at something destroyed)
/// fails to load, and the error names the field and its object (<see cref="StageWiring"/>), so a
/// missed assignment shows when the stage is built rather than as a null during play.
/// Components made at run time (copies, <c>AddComponent</c> outside a build) are not checked.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class WiredAttribute : Attribute
{
}
