namespace Kivo;

/// <summary>One event waiting for the social SDK; <c>parameters</c> is null for a name-only event.</summary>
public sealed class QueuedSocialEvent
{
    public readonly string name;
    public readonly IReadOnlyDictionary<string, object>? parameters;

    public QueuedSocialEvent(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        this.name = name;
        this.parameters = parameters;
    }
}
