namespace Kivo;

/// <summary>
/// A user-reporting client: gathers what a developer needs to understand a problem at this moment
/// of the run, and files it. Both callbacks run on the main thread.
/// </summary>
public interface IUserReportingClient
{
    /// <summary>Gathers a report of the run now; the screenshot is of the frame being drawn, so the report is ready after it.</summary>
    void CreateUserReport(Action<UserReport> created);

    /// <summary>Files the report; the result says where it went or why it could not be filed.</summary>
    void SendUserReport(UserReport report, Action<UserReportResult> sent);
}
