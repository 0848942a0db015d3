using System.Globalization;

namespace Kivo.Insights.Reading;

/// <summary>
/// Where a data directory keeps each sink's events: the current file "name.jsonl" and the files
/// rotated out of it, "name.jsonl.1" (newer) and "name.jsonl.2" (older); a higher number is older
/// still. Read oldest first, they give the sink's events in the order they were written.
/// </summary>
internal static class SinkFiles
{
    public static readonly AnalyticsSink[] All = [AnalyticsSink.Cloud, AnalyticsSink.Social, AnalyticsSink.Design];

    public static string FileName(AnalyticsSink sink) => sink switch
    {
        AnalyticsSink.Cloud => FileCloudAnalytics.FILE_NAME,
        AnalyticsSink.Social => DesktopSocialSdk.FILE_NAME,
        AnalyticsSink.Design => FileDesignAnalytics.FILE_NAME,
        _ => throw new ArgumentOutOfRangeException(nameof(sink), sink, null),
    };

    public static string Label(AnalyticsSink sink) => sink.ToString().ToLowerInvariant();

    /// <summary>The analytics folder of a data directory.</summary>
    public static string Folder(string dataDirectory) => Path.Combine(dataDirectory, AnalyticsLogFile.FOLDER);

    /// <summary>
    /// The sink's files in <paramref name="folder"/>, oldest first; none when it has none. Something
    /// other than a file under a sink's name cannot be read as one: it stops the report.
    /// </summary>
    public static IReadOnlyList<string> In(string folder, AnalyticsSink sink)
    {
        var current = FileName(sink);
        var rotated = new List<(int Number, string Path)>();
        foreach (var path in Directory.EnumerateDirectories(folder, current + "*"))
        {
            var name = Path.GetFileName(path);
            if (name == current || IsRotated(name, current))
                throw new InsightsInputException($"cannot read '{path}': it is a folder, not an analytics file");
        }
        foreach (var path in Directory.EnumerateFiles(folder, current + ".*"))
        {
            // The pattern also matches the current file itself, and names such as ".1.tmp".
            var name = Path.GetFileName(path);
            if (IsRotated(name, current) && int.TryParse(name.AsSpan(current.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                rotated.Add((n, path));
        }
        var files = rotated.OrderByDescending(r => r.Number).Select(r => r.Path).ToList();
        var currentPath = Path.Combine(folder, current);
        if (File.Exists(currentPath)) files.Add(currentPath);
        return files;
    }

    private static bool IsRotated(string name, string current) =>
        name.Length > current.Length + 1 && name[current.Length] == '.' && name.StartsWith(current, StringComparison.Ordinal)
        && name.AsSpan(current.Length + 1).IndexOfAnyExceptInRange('0', '9') < 0;
}
