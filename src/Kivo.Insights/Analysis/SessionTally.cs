using System.Globalization;
using Kivo.Insights.Merging;

namespace Kivo.Insights.Analysis;

/// <summary>Cuts each player's events into sessions and adds up their lengths, per day and per player.</summary>
internal sealed class SessionTally
{
    /// <summary>Events without session markers are one session while they come at most this far apart.</summary>
    public static readonly TimeSpan ImplicitGap = TimeSpan.FromMinutes(30);

    private readonly SortedDictionary<string, (int Sessions, double Seconds)> days = new(StringComparer.Ordinal);
    private readonly List<SessionStats.Player> players = new();
    private int count;
    private int withoutEnd;
    private int withoutStart;
    private double total;

    // The player being walked.
    private string label = "";
    private bool open;
    private bool explicitStart;
    private long start;
    private long last;
    private bool afterEnd;
    private int playerSessions;
    private double playerSeconds;

    /// <summary>Bumped whenever a session begins, so other tallies can tell sessions apart.</summary>
    public int SessionNumber { get; private set; }

    public void BeginPlayer(string playerLabel)
    {
        label = playerLabel;
        open = false;
        afterEnd = false;
        playerSessions = 0;
        playerSeconds = 0;
    }

    public void Add(in MergedEvent e)
    {
        if (e.Name == GameEvents.SESSION_START)
        {
            if (open) Close(null, ended: false);
            Open(e.Ticks, explicitly: true);
            return;
        }
        if (e.Name == GameEvents.SESSION_END)
        {
            if (!open) Open(e.Ticks, explicitly: false);
            last = Math.Max(last, e.Ticks);
            Close(Seconds(e.Parameters[GameEvents.SECONDS]), ended: true);
            afterEnd = true;
            return;
        }
        // Late events of a run that already said it ended belong to no new session.
        if (afterEnd) return;
        if (open && !explicitStart && e.Ticks - last > ImplicitGap.Ticks) Close(null, ended: false);
        if (!open) Open(e.Ticks, explicitly: false);
        if (e.Ticks > last) last = e.Ticks;
    }

    public void EndPlayer()
    {
        if (open) Close(null, ended: false);
        players.Add(new SessionStats.Player(label, playerSessions, playerSeconds));
    }

    public SessionStats Result() => new(
        count, total, withoutEnd, withoutStart,
        days.Select(d => new SessionStats.Day(d.Key, d.Value.Sessions, d.Value.Seconds)).ToArray(),
        players.ToArray());

    /// <summary>Play seconds of the player being walked, so far.</summary>
    public double PlayerSeconds => playerSeconds;

    private void Open(long ticks, bool explicitly)
    {
        open = true;
        explicitStart = explicitly;
        afterEnd = false;
        start = last = ticks;
        SessionNumber++;
        if (!explicitly) withoutStart++;
    }

    // A session without its end event, or one whose length was unreadable, lasts until its last event.
    private void Close(double? seconds, bool ended)
    {
        open = false;
        if (!ended) withoutEnd++;
        var length = seconds ?? Math.Max(0, (last - start) / (double)TimeSpan.TicksPerSecond);
        count++;
        total += length;
        playerSessions++;
        playerSeconds += length;
        if (start == 0) return;
        var day = new DateTime(start, DateTimeKind.Utc).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var (s, t) = days.GetValueOrDefault(day);
        days[day] = (s + 1, t + length);
    }

    private static double? Seconds(string? text) => Numbers.Real(text) is { } s && s >= 0 ? s : null;
}
