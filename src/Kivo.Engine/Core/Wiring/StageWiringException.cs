namespace Kivo.Engine.Core.Wiring;

/// <summary>
/// A stage's builder left a reference unset or asked for a part before the step that makes it:
/// the stage load fails with this error, which names the reference.
/// </summary>
public sealed class StageWiringException : InvalidOperationException
{
    public StageWiringException(string message, IReadOnlyList<string>? references = null) : base(message)
    {
        References = references ?? [];
    }

    /// <summary>The unset references, each as "Type.field on 'object/path'" and what is wrong with it.</summary>
    public IReadOnlyList<string> References { get; }
}
