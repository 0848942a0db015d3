namespace Kivo.Insights.Reading;

/// <summary>One analytics file that was read, and what came of its lines.</summary>
internal sealed class SourceFile(string path, AnalyticsSink sink)
{
    public string Path { get; } = path;

    public AnalyticsSink Sink { get; } = sink;

    public long Bytes { get; set; }

    public int Lines { get; set; }

    public int Events { get; set; }

    public int Problems { get; set; }
}
