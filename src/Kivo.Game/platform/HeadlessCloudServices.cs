namespace Kivo;

/// <summary>
/// Cloud services with nothing to depend on: the check reports <see cref="Result"/> (available by
/// default) from a worker thread. Used by headless runs and tests.
/// </summary>
public sealed class HeadlessCloudServices : ICloudServices
{
    private int checksStarted;

    public DependencyStatus Result { get; set; } = DependencyStatus.Available;

    public ICloudAnalytics Analytics { get; } = new MemoryCloudAnalytics();

    public int ChecksStarted => Volatile.Read(ref checksStarted);

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        Interlocked.Increment(ref checksStarted);
        var result = Result;
        return Task.Run(() => result);
    }
}
