using Kivo.Insights.Analysis;
using Kivo.Insights.Merging;

namespace Kivo.Insights.Reading;

/// <summary>
/// Finds the analytics files of each data directory, reads them and merges each directory's sinks
/// into one player's events. A missing directory, or one without analytics, is reported as such;
/// one that exists but cannot be read (or holds a file that cannot be read) stops the report
/// with an <see cref="InsightsInputException"/> naming it. <c>bytesRead</c> is called from the
/// reading threads.
/// </summary>
internal sealed class AnalyticsLoader(ProblemLog problems, Action<long>? bytesRead = null)
{
    private sealed record Plan(string Player, string Directory, DirectoryState State, IReadOnlyList<SourceFile> Files);

    private readonly List<SourceFile> files = new();
    private IReadOnlyList<Plan> plans = [];

    public IReadOnlyList<SourceFile> Files => files;

    /// <summary>Looks at every directory and its files; throws for one that cannot be read. Gives the bytes there are to read.</summary>
    public long Prepare(IReadOnlyList<string> directories)
    {
        plans = directories.Select((d, i) => PlanFor($"player {i + 1}", d)).ToArray();
        return files.Sum(f => f.Bytes);
    }

    /// <summary>
    /// Reads and merges each directory's files. Every sink of every player is read on its own
    /// (with its own parser), then each player's sinks are merged, so the work spreads over the
    /// machine's cores; neither pass waits on work nested inside it.
    /// </summary>
    public (IReadOnlyList<PlayerLog> Players, IReadOnlyList<DirectorySummary> Directories) Load()
    {
        var sinks = SinkFiles.All.Length;
        var read = new List<SinkEvent>[plans.Count * sinks];
        var failures = new InsightsInputException?[plans.Count * sinks];
        Parallel.For(0, read.Length, job =>
        {
            var (plan, sink) = (plans[job / sinks], SinkFiles.All[job % sinks]);
            try
            {
                read[job] = ReadSink(plan, sink);
            }
            catch (InsightsInputException e)
            {
                failures[job] = e;
            }
        });
        // The first directory given that failed is the one named, however the work was spread.
        if (failures.FirstOrDefault(f => f is not null) is { } failure) throw failure;

        var players = new PlayerLog?[plans.Count];
        var summaries = new DirectorySummary[plans.Count];
        Parallel.For(0, plans.Count, p =>
        {
            var plan = plans[p];
            List<SinkEvent> Sink(AnalyticsSink s) => read[p * sinks + (int)s];
            var merged = new SinkMerger(problems, files).Merge(Sink(AnalyticsSink.Cloud), Sink(AnalyticsSink.Social), Sink(AnalyticsSink.Design));
            var state = plan.State == DirectoryState.Read && merged.Count == 0 ? DirectoryState.Empty : plan.State;
            summaries[p] = new DirectorySummary(plan.Player, plan.Directory, state,
                plan.Files.Select(f => new DirectorySummary.File(f.Path, SinkFiles.Label(f.Sink), f.Bytes, f.Lines, f.Events, f.Problems)).ToArray());
            if (plan.State != DirectoryState.Missing) players[p] = new PlayerLog(plan.Player, plan.Directory, merged);
        });
        return (players.OfType<PlayerLog>().ToArray(), summaries);
    }

    private List<SinkEvent> ReadSink(Plan plan, AnalyticsSink sink)
    {
        var events = new List<SinkEvent>();
        var reader = new SinkReader(new NameTable(), problems, bytesRead);
        foreach (var file in plan.Files.Where(f => f.Sink == sink))
        {
            try
            {
                reader.Read(file, files.IndexOf(file), events);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new InsightsInputException($"cannot read '{file.Path}': {e.Message}", e);
            }
        }
        FillLeadingTimes(events);
        return events;
    }

    private Plan PlanFor(string player, string directory)
    {
        var path = Path.GetFullPath(directory);
        if (File.Exists(path)) throw new InsightsInputException($"'{path}' is a file, not a data directory");
        if (!Directory.Exists(path)) return new Plan(player, path, DirectoryState.Missing, []);
        try
        {
            // Listing proves the directory can be read: one that cannot would otherwise look empty.
            using (var entries = Directory.EnumerateFileSystemEntries(path).GetEnumerator()) entries.MoveNext();
            var folder = SinkFiles.Folder(path);
            if (!Directory.Exists(folder)) return new Plan(player, path, DirectoryState.Empty, []);
            var found = new List<SourceFile>();
            foreach (var sink in SinkFiles.All)
                foreach (var file in SinkFiles.In(folder, sink))
                    found.Add(new SourceFile(file, sink) { Bytes = new FileInfo(file).Length });
            files.AddRange(found);
            return new Plan(player, path, found.Count == 0 ? DirectoryState.Empty : DirectoryState.Read, found);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InsightsInputException($"cannot read the data directory '{path}': {e.Message}", e);
        }
    }

    // The first events of a sink whose times were all bad take the first good time after them.
    private static void FillLeadingTimes(List<SinkEvent> events)
    {
        var first = events.FindIndex(e => e.Ticks != 0);
        if (first <= 0) return;
        var ticks = events[first].Ticks;
        for (var i = 0; i < first; i++) events[i] = events[i] with { Ticks = ticks };
    }
}
