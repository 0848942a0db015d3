using Kivo.Insights.Analysis;
using Kivo.Insights.Charts;
using Kivo.Insights.Reading;
using Kivo.Insights.Report;

namespace Kivo.Insights;

/// <summary>
/// The report from the command line: reads the analytics files of each data directory, merges
/// them, draws the pictures and writes one HTML page. Exit 0 with a page, also one that says
/// there was nothing to show (a missing or empty directory); exit 1, with the reason and no page,
/// when a directory or file exists but cannot be read, or the page cannot be written.
/// </summary>
internal sealed class InsightsCommand(TextWriter output, TextWriter error, ConsoleProgress? progress = null, Func<DateTime>? clock = null)
{
    // Shares of the bar: reading is most of the work.
    private const double ReadShare = 0.8;
    private const double MergeShare = 0.05;
    private static readonly TimeSpan ProgressInterval = TimeSpan.FromMilliseconds(100);

    public int Run(IReadOnlyList<string> directories, string outFile)
    {
        ArgumentOutOfRangeException.ThrowIfZero(directories.Count);
        var problems = new ProblemLog();
        long total = 0, read = 0;
        var loader = new AnalyticsLoader(problems, n => Interlocked.Add(ref read, n));
        string outPath;
        try
        {
            outPath = Path.GetFullPath(outFile);
            total = loader.Prepare(directories);
        }
        catch (Exception e) when (e is InsightsInputException or ArgumentException or NotSupportedException or PathTooLongException)
        {
            return Fail(e.Message);
        }

        IReadOnlyList<PlayerLog> players;
        IReadOnlyList<DirectorySummary> summaries;
        var loading = Task.Run(loader.Load);
        // The files are read on worker threads; the bar is drawn from here.
        while (!loading.Wait(ProgressInterval))
            progress?.Report(total > 0 ? ReadShare * Interlocked.Read(ref read) / total : 0, "reading");
        try
        {
            (players, summaries) = loading.GetAwaiter().GetResult();
        }
        catch (InsightsInputException e)
        {
            progress?.Done();
            return Fail(e.Message);
        }
        progress?.Report(ReadShare, "counting");
        var model = InsightsAnalyzer.Analyze(players, summaries, problems, (clock ?? (() => DateTime.UtcNow))());
        progress?.Report(ReadShare + MergeShare, "drawing charts");
        var charts = model.IsEmpty ? [] : new ReportCharts(new ChartPainter()).Draw(model);
        var page = HtmlReport.Write(model, charts);
        progress?.Done();

        if (Save(outPath, page) is { } problem) return Fail(problem);
        foreach (var d in summaries.Where(d => d.State != DirectoryState.Read))
            error.WriteLine($"insights: '{d.Path}' {(d.State == DirectoryState.Missing ? "does not exist" : "has no analytics events")}; the page says so");
        output.WriteLine($"insights: wrote {outPath}: {model.Events:N0} events of {model.Players} player(s), {charts.Count} charts"
                         + (model.Problems.Total > 0 ? $", {model.Problems.Total:N0} lines or events listed as unusable" : ""));
        return 0;
    }

    // Written beside the target and renamed over it, so a reader never sees half a page.
    private static string? Save(string path, string page)
    {
        var temporary = path + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllText(temporary, page);
            File.Move(temporary, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: the message below names the target.
            }
            return $"cannot write the report '{path}': {e.Message}";
        }
    }

    private int Fail(string why)
    {
        error.WriteLine($"insights: {why}");
        return 1;
    }
}
