namespace Kivo.Insights.Analysis;

/// <summary>A data directory given to the report: whose it is, what was found in it and each file read.</summary>
internal sealed record DirectorySummary(string Player, string Path, DirectoryState State, IReadOnlyList<DirectorySummary.File> Files)
{
    internal sealed record File(string Path, string Sink, long Bytes, int Lines, int Events, int Problems);
}
