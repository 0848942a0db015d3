using Kivo.Insights.Reading;

namespace Kivo.Insights.Merging;

/// <summary>
/// Lays the sinks of one player over each other. Every sink receives the same events in the same
/// order (a sink that is not ready queues them and writes them later, under later times), so the
/// sequences are aligned by name, not matched by time: the same event in two sinks counts once,
/// at the earlier time, and an event one sink lost (a failed write, a rotated-away file, a torn
/// line, collection switched off) still counts from the others. Where the sequences part, the
/// shortest skip that brings them together again wins; two copies more than
/// <see cref="Tolerance"/> apart are never taken for one event.
/// </summary>
internal sealed class SinkMerger(ProblemLog problems, IReadOnlyList<SourceFile> files)
{
    /// <summary>How far ahead to look for the point where two sequences agree again.</summary>
    public const int Window = 64;

    /// <summary>The longest a sink can have held an event back.</summary>
    public static readonly TimeSpan Tolerance = TimeSpan.FromMinutes(10);

    private static readonly long ToleranceTicks = Tolerance.Ticks;

    /// <summary>The player's events from all sinks, in order: the cloud's and the social SDK's first (both carry parameters), then the design events.</summary>
    public List<MergedEvent> Merge(IReadOnlyList<SinkEvent> cloud, IReadOnlyList<SinkEvent> social, IReadOnlyList<SinkEvent> design)
    {
        var withParameters = Merge(Wrap(cloud, AnalyticsSink.Cloud), Wrap(social, AnalyticsSink.Social));
        return Merge(withParameters, Wrap(design, AnalyticsSink.Design));
    }

    private static List<MergedEvent> Wrap(IReadOnlyList<SinkEvent> events, AnalyticsSink sink)
    {
        var list = new List<MergedEvent>(events.Count);
        foreach (var e in events) list.Add(MergedEvent.From(e, sink));
        return list;
    }

    /// <summary>Two sequences into one; where both hold an event, <paramref name="a"/>'s parameters are kept.</summary>
    public List<MergedEvent> Merge(List<MergedEvent> a, List<MergedEvent> b)
    {
        if (a.Count == 0) return b;
        if (b.Count == 0) return a;
        var merged = new List<MergedEvent>(Math.Max(a.Count, b.Count));
        int i = 0, j = 0;
        while (i < a.Count && j < b.Count)
        {
            var x = a[i];
            var y = b[j];
            if (Same(x, y))
            {
                merged.Add(Join(x, y));
                i++;
                j++;
                continue;
            }
            // A head well before the other cannot be in the other sink: it holds nothing that early.
            var timed = x.Ticks != 0 && y.Ticks != 0;
            if (timed && x.Ticks < y.Ticks - ToleranceTicks)
            {
                merged.Add(x);
                i++;
                continue;
            }
            if (timed && y.Ticks < x.Ticks - ToleranceTicks)
            {
                merged.Add(y);
                j++;
                continue;
            }
            var skipA = Resync(a, i, y);
            var skipB = Resync(b, j, x);
            if (skipA > 0 && (skipB == 0 || skipA <= skipB))
            {
                merged.AddRange(a.GetRange(i, skipA));
                i += skipA;
            }
            else if (skipB > 0)
            {
                merged.AddRange(b.GetRange(j, skipB));
                j += skipB;
            }
            else if (x.Ticks <= y.Ticks)
            {
                merged.Add(x);
                i++;
            }
            else
            {
                merged.Add(y);
                j++;
            }
        }
        for (; i < a.Count; i++) merged.Add(a[i]);
        for (; j < b.Count; j++) merged.Add(b[j]);
        return merged;
    }

    // How many events of `list` from `from` on must be skipped before one is the same as `head`; 0 when none within the window.
    private static int Resync(List<MergedEvent> list, int from, MergedEvent head)
    {
        var last = Math.Min(list.Count - 1, from + Window);
        for (var k = from + 1; k <= last; k++)
            if (Same(list[k], head)) return k - from;
        return 0;
    }

    // A time of 0 is unknown (the first events of a sink, all with bad times): the name decides.
    private static bool Same(MergedEvent x, MergedEvent y) =>
        (ReferenceEquals(x.Name, y.Name) || x.Name == y.Name)
        && (x.Ticks == 0 || y.Ticks == 0 || Math.Abs(x.Ticks - y.Ticks) <= ToleranceTicks);

    private MergedEvent Join(MergedEvent x, MergedEvent y)
    {
        var parameters = x.Parameters;
        if (parameters.IsEmpty) parameters = y.Parameters;
        else if (!y.Parameters.IsEmpty && !x.Parameters.Equals(y.Parameters))
        {
            problems.Add(new LineProblem(files[x.File].Path, x.Line, LineProblemKind.SinksDisagree,
                $"'{x.Name}': {x.Parameters} here, {y.Parameters} in {Path.GetFileName(files[y.File].Path)} line {y.Line}; the first is used"));
        }
        var ticks = x.Ticks == 0 ? y.Ticks : y.Ticks == 0 ? x.Ticks : Math.Min(x.Ticks, y.Ticks);
        return new MergedEvent(ticks, x.Name, parameters, x.Sinks | y.Sinks, x.File, x.Line);
    }
}
