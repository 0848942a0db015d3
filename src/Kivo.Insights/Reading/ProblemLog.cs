namespace Kivo.Insights.Reading;

/// <summary>
/// Counts what could not be used, by kind, and keeps the first few of each kind to list at the
/// end of the report, so a file of a million torn lines costs a count, not a million entries.
/// </summary>
internal sealed class ProblemLog
{
    public const int ExamplesPerKind = 50;

    private readonly Dictionary<LineProblemKind, int> counts = new();
    private readonly List<LineProblem> examples = new();
    private readonly Dictionary<LineProblemKind, int> kept = new();
    private readonly object gate = new();

    public void Add(LineProblem problem)
    {
        lock (gate)
        {
            counts[problem.Kind] = Count(problem.Kind) + 1;
            var k = kept.GetValueOrDefault(problem.Kind);
            if (k >= ExamplesPerKind) return;
            kept[problem.Kind] = k + 1;
            examples.Add(problem);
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
            lock (gate) return examples.OrderBy(p => p.Kind).ThenBy(p => p.File, StringComparer.Ordinal).ThenBy(p => p.Line).ToArray();
        }
    }
}
