namespace Kivo;

/// <summary>The cloud provider's analytics service. Callable from any thread.</summary>
public interface ICloudAnalytics
{
    /// <summary>Whether events are collected; off until the boot sequence switches it on.</summary>
    bool CollectionEnabled { get; }

    void SetAnalyticsCollectionEnabled(bool enabled);

    void LogEvent(string name);

    void LogEvent(string name, CloudParameter[] parameters);
}
