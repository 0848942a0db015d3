using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Core.Wiring;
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
    [RuntimeState] private Task<UserReportResult>? filing;
    [RuntimeState] private Func<bool>? filed;

    // Where the report went, as a recording keeps it (a replay shows the recorded answer and files nothing).
    private static readonly OutsideCodec<UserReportResult> Answer = new(
        static r => r.Succeeded ? "+" + r.Location : "-" + r.Error,
        static t => t.StartsWith('+') ? new UserReportResult(t[1..]) : new UserReportResult(null, t.Length > 0 ? t[1..] : "unknown"));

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
        busy = true;
        Say("Writing a report...");
        // Filed elsewhere (its screenshot after the frame is drawn, its file on a worker thread):
        // an outside result, answered in the frame the game hears of it.
        filing = World.Outside.Result("problem report", FileReport, Answer);
        filed ??= () => filing is { IsCompleted: true };
    }

    private static Task<UserReportResult> FileReport()
    {
        var client = UserReporting.EnsureConfigured();
        var answer = new TaskCompletionSource<UserReportResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        client.CreateUserReport(report => client.SendUserReport(report, answer.SetResult));
        return answer.Task;
    }

    protected override void OnFrame()
    {
        if (filing is null || !World.Outside.Arrived("problem report filed", filed!)) return;
        var done = filing;
        filing = null;
        if (done.IsCompletedSuccessfully)
        {
            Sent(done.Result);
            return;
        }
        busy = false;
        var why = done.Exception?.GetBaseException() ?? new OperationCanceledException("the report was cancelled");
        Log.Error(why, "Creating a user report");
        Say($"The report could not be made: {why.Message}");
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
