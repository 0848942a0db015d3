namespace Kivo;

/// <summary>The cloud provider's app services as the game sees them.</summary>
public interface ICloudServices
{
    /// <summary>
    /// Checks (and where it can, fixes) what the services depend on. The task completes on a
    /// worker thread; it may also be already complete when returned.
    /// </summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>The provider's analytics service.</summary>
    ICloudAnalytics Analytics { get; }
}
