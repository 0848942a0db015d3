using Kivo.Insights.Reading;

namespace Kivo.Insights.Merging;

/// <summary>
/// One event of a player, however many sinks wrote it: the earliest of their times (a sink that
/// was not ready yet wrote its copy later), the parameters, the sinks it was found in (one bit
/// per <see cref="AnalyticsSink"/>) and where its first copy was read.
/// </summary>
internal readonly record struct MergedEvent(long Ticks, string Name, EventParameters Parameters, int Sinks, int File, int Line)
{
    public static MergedEvent From(SinkEvent e, AnalyticsSink sink) => new(e.Ticks, e.Name, e.Parameters, Bit(sink), e.File, e.Line);

    public static int Bit(AnalyticsSink sink) => 1 << (int)sink;

    public bool In(AnalyticsSink sink) => (Sinks & Bit(sink)) != 0;

    public DateTime Time => new(Ticks, DateTimeKind.Utc);
}
