using System.Runtime.InteropServices;
using Kivo.Engine.Core;
using Kivo.Engine.Platform;

namespace Kivo;

/// <summary>
/// The desktop's user-reporting client: a report holds a screenshot of the frame, the last
/// <see cref="LogLineCount"/> log lines, the run summary, the game's version and commit, the operating
/// system and the settings without secrets (<see cref="ReportSecrets"/>); sending writes it as a
/// zip archive under "reports" in the data directory, on a worker thread, and answers on the main
/// thread.
/// </summary>
public sealed class DesktopUserReportingClient : IUserReportingClient
{
    public const string ReportsFolder = "reports";
    public const int LogLineCount = 300;

    public DesktopUserReportingClient(string dataDirectory)
    {
        if (string.IsNullOrWhiteSpace(dataDirectory)) throw new ArgumentException("Reports need a data directory to be written to", nameof(dataDirectory));
        // Made absolute here, so a later change of the working directory does not move the
        // reports.
        ReportsDirectory = Path.Combine(Path.GetFullPath(dataDirectory), ReportsFolder);
    }

    public string ReportsDirectory { get; }

    public void CreateUserReport(Action<UserReport> created)
    {
        ArgumentNullException.ThrowIfNull(created);
        var report = Gather();
        void Shoot(Func<byte[]>? recording)
        {
            var withRecording = report with { Recording = recording };
            var shot = Path.Combine(ReportsDirectory, "." + Guid.NewGuid().ToString("N") + ".png");
            try
            {
                PlatformServices.ScreenCapture.CaptureToFile(shot, result => created(WithScreenshot(withRecording, result)));
            }
            catch (Exception e) when (e is NotSupportedException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                created(withRecording with { ScreenshotProblem = e.Message });
            }
        }
        // The recording up to the end of this frame, then the screenshot of the same frame.
        if (World.Current is { } world) world.Outside.RequestRecording(Shoot);
        else Shoot(null);
    }

    public void SendUserReport(UserReport report, Action<UserReportResult> sent)
    {
        ArgumentNullException.ThrowIfNull(report);
        ArgumentNullException.ThrowIfNull(sent);
        // Read on the caller's thread, so the worker posts to the dispatcher that was in place
        // when sending began.
        var dispatcher = PlatformServices.Dispatcher;
        var directory = ReportsDirectory;
        Task.Run(() =>
        {
            UserReportResult result;
            try
            {
                result = new UserReportResult(UserReportArchive.Write(report, directory));
            }
            catch (Exception e)
            {
                // Whatever went wrong, the caller hears of it: a report left unanswered would look like one still being written.
                result = new UserReportResult(null, $"the report could not be written to '{directory}': {e.Message}");
            }
            dispatcher.Post(() => sent(result));
        });
    }

    private static UserReport Gather()
    {
        var secrets = ReportSecrets.ValuesInUse();
        var (shown, leftOut) = ReportSecrets.Filter(PlatformServices.Settings.Entries(), secrets);
        var world = World.Current;
        var summary = world is null ? "summary (no world)" : UserReporting.RunSummary(world);
        return new UserReport
        {
            CreatedUtc = DateTime.UtcNow,
            GameVersion = BuildInfo.Version,
            Commit = BuildInfo.Commit,
            OperatingSystem = $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})",
            Runtime = $"{RuntimeInformation.FrameworkDescription} ({RuntimeInformation.ProcessArchitecture})",
            Summary = ReportSecrets.Scrub(summary, secrets),
            LogLines = LogHistory.Lines(LogLineCount).Select(line => ReportSecrets.Scrub(line, secrets)).ToArray(),
            Settings = shown,
            SettingsLeftOut = leftOut,
        };
    }

    private static UserReport WithScreenshot(UserReport report, ScreenCaptureResult result)
    {
        if (!result.Succeeded) return report with { ScreenshotProblem = $"the screenshot could not be written: {result.Error}" };
        try
        {
            return report with { Screenshot = File.ReadAllBytes(result.Path) };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return report with { ScreenshotProblem = $"the screenshot could not be read back: {e.Message}" };
        }
        finally
        {
            // This runs after the return value is ready, so an exception escaping here would
            // replace the report and the caller's callback would not run; a failed deletion is
            // therefore only logged.
            try
            {
                File.Delete(result.Path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not remove the report's temporary screenshot '{result.Path}': {e.Message}");
            }
        }
    }
}
