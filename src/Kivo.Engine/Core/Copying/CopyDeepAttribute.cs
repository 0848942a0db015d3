namespace Kivo.Engine.Core.Copying;

/// <summary>
/// Marks a plain class (or one field of plain-class type) whose instances belong to the component
/// holding them: a copy gets its own instance, made with the parameterless constructor and filled
/// by the same rules as a component (references into the copied tree remapped). Without it, plain
/// reference data such as meshes and materials is shared between a template and its copies.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class CopyDeepAttribute : Attribute
{
}
