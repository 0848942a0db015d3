using System.Globalization;
using Kivo.Engine.Platform;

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
    /// The sink's files in <paramref name="folder"/>, oldest first; none when it has none. Anything
    /// but a regular file under a sink's name (a folder; a named pipe, which would hold the reader
    /// forever) cannot be read as one: it stops the report.
    /// </summary>
    public static IReadOnlyList<string> In(string folder, AnalyticsSink sink)
    {
        var current = FileName(sink);
        var found = new List<(int Number, string Path)>();
        // The pattern also matches names such as ".1.tmp": only the current name and ".N" count.
        foreach (var path in Directory.EnumerateFileSystemEntries(folder, current + "*"))
        {
            var name = Path.GetFileName(path);
            var number = name == current ? 0
                : IsRotated(name, current) && int.TryParse(name.AsSpan(current.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n
                : -1;
            if (number < 0) continue;
            var kind = FileKinds.Of(path);
            if (kind == FileKind.Missing) continue;
            if (kind != FileKind.Regular) throw new InsightsInputException($"cannot read '{path}': it is {FileKinds.Describe(kind)}, not an analytics file");
            found.Add((number, path));
        }
        // Oldest first: the highest number, the current file last.
        return found.OrderByDescending(f => f.Number == 0 ? -1 : f.Number).Select(f => f.Path).ToList();
    }

    private static bool IsRotated(string name, string current) =>
        name.Length > current.Length + 1 && name[current.Length] == '.' && name.StartsWith(current, StringComparison.Ordinal)
        && name.AsSpan(current.Length + 1).IndexOfAnyExceptInRange('0', '9') < 0;
}
