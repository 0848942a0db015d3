namespace Kivo;

/// <summary>One event waiting for the cloud analytics service; <c>parameters</c> is null for a name-only event.</summary>
public sealed class QueuedCloudEvent
{
    public readonly string name;
    public readonly CloudParameter[]? parameters;

    public QueuedCloudEvent(string name, CloudParameter[]? parameters)
    {
        this.name = name;
        this.parameters = parameters;
    }
}
