using Kivo.Engine.Core;
using Kivo.Engine.Platform;

namespace Kivo;

/// <summary>
/// Social SDK of a desktop run. Its start-up takes <see cref="StartupTime"/> on a worker thread
/// (as the real one connects first) and prepares the event file's folder; the result is handed
/// to the main thread through the dispatcher, so the SDK turns initialised at the start of a
/// frame. App events are appended to a JSON-lines file.
/// </summary>
public sealed class DesktopSocialSdk : ISocialSdk, IDisposable
{
    public const string FILE_NAME = "social-events.jsonl";

    /// <summary>Setting with the start-up time in milliseconds.</summary>
    public const string STARTUP_MS_SETTING = "social_sdk_startup_ms";

    public const int DEFAULT_STARTUP_MS = 1500;

    private readonly AnalyticsLogFile file;
    private volatile bool initialized;
    private int initStarted;

    public DesktopSocialSdk(string dataDirectory, TimeSpan? startupTime = null)
    {
        if (string.IsNullOrWhiteSpace(dataDirectory)) throw new ArgumentException("The social SDK needs a data directory", nameof(dataDirectory));
        if (startupTime < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(startupTime), "The social SDK's start-up time cannot be negative");
        file = new AnalyticsLogFile(AnalyticsLogFile.PathIn(dataDirectory, FILE_NAME));
        StartupTime = startupTime ?? TimeSpan.Zero;
    }

    public string EventFile => file.Path;

    public TimeSpan StartupTime { get; }

    public bool IsInitialized => initialized;

    /// <summary>The start-up work once <see cref="Init"/> has been called; done when the result is posted to the main thread.</summary>
    public Task? Initialization { get; private set; }

    /// <summary>The start-up time the settings ask for (a negative value counts as none).</summary>
    public static TimeSpan StartupTimeFromSettings() =>
        TimeSpan.FromMilliseconds(Math.Max(0, PlatformServices.Settings.GetInt(STARTUP_MS_SETTING, DEFAULT_STARTUP_MS)));

    public void Init()
    {
        if (Interlocked.Exchange(ref initStarted, 1) == 1) return;
        var mainThread = PlatformServices.Dispatcher;
        // Its start-up is outside work: a replay takes the recorded outcome and starts nothing
        // (no thread left behind to touch the replay's folder once it is gone).
        var outside = World.Current?.Outside;
        var started = outside is null ? StartUp() : outside.Result("social SDK start", StartUp, OutsideCodecs.Flag);
        Initialization = started.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully && t.Result) mainThread.Post(() => initialized = true);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private Task<bool> StartUp() => Task.Run(async () =>
    {
        if (StartupTime > TimeSpan.Zero) await Task.Delay(StartupTime).ConfigureAwait(false);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file.Path)!);
            return true;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            Log.Warning($"Social SDK: cannot prepare '{file.Path}', staying uninitialised: {e.Message}");
            return false;
        }
    });

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!initialized) throw new InvalidOperationException($"Social SDK: app event '{name}' logged before initialisation finished");
        file.Append(name, valueToSum, parameters);
    }

    public void Dispose() => file.Dispose();
}
