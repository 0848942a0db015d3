namespace Kivo.Insights.Reading;

/// <summary>
/// Counts what could not be used, by kind, and keeps the first few of each kind (by file and
/// line, whatever order the files were read in) to list at the end of the report, so a file of
/// a million torn lines costs a count, not a million entries. Safe to add to from several threads.
/// </summary>
internal sealed class ProblemLog
{
    public const int ExamplesPerKind = 50;

    private readonly Dictionary<LineProblemKind, int> counts = new();
    private readonly Dictionary<LineProblemKind, List<LineProblem>> kept = new();
    private readonly object gate = new();

    public void Add(LineProblem problem)
    {
        lock (gate)
        {
            counts[problem.Kind] = counts.GetValueOrDefault(problem.Kind) + 1;
            if (!kept.TryGetValue(problem.Kind, out var list)) kept[problem.Kind] = list = new List<LineProblem>(ExamplesPerKind);
            if (list.Count < ExamplesPerKind)
            {
                list.Add(problem);
                return;
            }
            // Full: the new one takes the place of the last in file order, if it comes before it.
            var last = 0;
            for (var i = 1; i < list.Count; i++)
                if (Compare(list[i], list[last]) > 0) last = i;
            if (Compare(problem, list[last]) < 0) list[last] = problem;
        }
    }

    public int Count(LineProblemKind kind)
    {
        lock (gate) return counts.GetValueOrDefault(kind);
    }

    public int Total
    {
        get { lock (gate) return counts.Values.Sum(); }
    }

    /// <summary>The kept examples, by kind, then file and line.</summary>
    public IReadOnlyList<LineProblem> Examples
    {
        get
        {
            lock (gate)
            {
                var all = kept.Values.SelectMany(l => l).ToList();
                all.Sort((a, b) => a.Kind != b.Kind ? a.Kind.CompareTo(b.Kind) : Compare(a, b));
                return all;
            }
        }
    }

    private static int Compare(LineProblem a, LineProblem b)
    {
        var byFile = string.CompareOrdinal(a.File, b.File);
        return byFile != 0 ? byFile : a.Line.CompareTo(b.Line);
    }
}
