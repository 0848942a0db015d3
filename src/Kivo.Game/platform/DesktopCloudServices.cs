using Kivo.Engine.Core;

namespace Kivo;

/// <summary>
/// Cloud services of a desktop run. What they depend on is a writable data directory (events,
/// saves and caches live there), so the check makes the directory if needed and proves it can
/// write, read back and delete a file — on a worker thread, as the real check would run.
/// </summary>
public sealed class DesktopCloudServices : ICloudServices
{
    private const string ProbePrefix = ".kivo-write-check-";

    public DesktopCloudServices(string dataDirectory)
    {
        if (string.IsNullOrWhiteSpace(dataDirectory)) throw new ArgumentException("The cloud services need a data directory", nameof(dataDirectory));
        DataDirectory = Path.GetFullPath(dataDirectory);
        Analytics = new FileCloudAnalytics(AnalyticsLogFile.PathIn(DataDirectory, FileCloudAnalytics.FILE_NAME));
    }

    public string DataDirectory { get; }

    public ICloudAnalytics Analytics { get; }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(Check);

    private DependencyStatus Check()
    {
        try
        {
            Directory.CreateDirectory(DataDirectory);
        }
        catch (UnauthorizedAccessException e)
        {
            return Report(DependencyStatus.NotWritable, $"cannot create '{DataDirectory}': {e.Message}");
        }
        catch (IOException e)
        {
            return Report(DependencyStatus.Missing, $"cannot create '{DataDirectory}': {e.Message}");
        }

        var probe = Path.Combine(DataDirectory, ProbePrefix + Guid.NewGuid().ToString("N"));
        try
        {
            var written = Guid.NewGuid().ToByteArray();
            File.WriteAllBytes(probe, written);
            var read = File.ReadAllBytes(probe);
            if (!read.AsSpan().SequenceEqual(written)) return Report(DependencyStatus.Failed, $"a file written to '{DataDirectory}' read back different");
            return DependencyStatus.Available;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return Report(DependencyStatus.NotWritable, $"cannot write to '{DataDirectory}': {e.Message}");
        }
        finally
        {
            try
            {
                if (File.Exists(probe)) File.Delete(probe);
            }
            catch (Exception e) when (e is UnauthorizedAccessException or IOException)
            {
                Log.Warning($"Cloud services: could not remove the check file '{probe}': {e.Message}");
            }
        }
    }

    private static DependencyStatus Report(DependencyStatus status, string why)
    {
        Log.Warning($"Cloud services dependency check: {status}: {why}");
        return status;
    }
}
