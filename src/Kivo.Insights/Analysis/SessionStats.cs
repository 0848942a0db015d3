namespace Kivo.Insights.Analysis;

/// <summary>
/// Sessions (one run of the game, from "session_start" to "session_end") and play time. A run
/// that ended without its end event (a crash, a killed process) lasts until its last event;
/// events of files that predate the session events are cut into sessions at pauses longer than
/// <see cref="SessionTally.ImplicitGap"/>.
/// </summary>
internal sealed record SessionStats(int Count, double PlaySeconds, int WithoutEnd, int WithoutStart, IReadOnlyList<SessionStats.Day> Days, IReadOnlyList<SessionStats.Player> Players)
{
    /// <summary>A day (UTC) by the sessions that started on it.</summary>
    internal sealed record Day(string Date, int Sessions, double PlaySeconds);

    internal sealed record Player(string Label, int Sessions, double PlaySeconds);
}
