using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.Platform;
using Kivo.Engine.UI;

/// <summary>
/// Files a problem report through the current user-reporting client (its button, or the
/// developer key) and says on screen where it went. One report at a time.
/// </summary>
public sealed class UserReportTrigger : Behaviour
{
    [Wired]
    public Button? button;
    [Wired]
    public DevNotice? notice;
    [RuntimeState] private bool busy;

    public bool Busy => busy;

    /// <summary>Where the last report went (null until one was written).</summary>
    public string? LastLocation { get; private set; }

    protected override void OnCreated() => button?.OnClick.AddListener(Report);

    public void Report()
    {
        if (busy)
        {
            Say("A report is still being written");
            return;
        }
        var client = UserReporting.EnsureConfigured();
        busy = true;
        Say("Writing a report...");
        try
        {
            client.CreateUserReport(report => client.SendUserReport(report, Sent));
        }
        catch (Exception e)
        {
            busy = false;
            Log.Error(e, "Creating a user report");
            Say($"The report could not be made: {e.Message}");
        }
    }

    private void Sent(UserReportResult result)
    {
        busy = false;
        if (result.Succeeded)
        {
            LastLocation = result.Location;
            Log.Info($"Report written to {result.Location}");
            // File name and folder on lines of their own: a whole path does not fit the notice.
            Say($"Report written: {Path.GetFileName(result.Location)}\nin {Path.GetDirectoryName(result.Location)}");
        }
        else
        {
            Log.Error($"Report not written: {result.Error}");
            Say($"Report not written: {result.Error}");
        }
    }

    // The battle may have been rebuilt while the report was written; its notice is gone then.
    private void Say(string message)
    {
        if (notice is not null && notice.IsAlive) notice.Show(message);
    }
}
