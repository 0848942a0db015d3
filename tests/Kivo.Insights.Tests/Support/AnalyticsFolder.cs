using Kivo.Tests.Support;

namespace Kivo.Insights.Tests.Support;

/// <summary>A data directory made by a test, with the three sink files written line by line.</summary>
public sealed class AnalyticsFolder : IDisposable
{
    private readonly TempFolder folder = new();

    public string Path => folder.Path;

    public string Analytics => System.IO.Path.Combine(folder.Path, "analytics");

    /// <summary>Writes <paramref name="lines"/> as the file <paramref name="name"/> of the analytics folder (each line ended).</summary>
    public AnalyticsFolder Write(string name, IEnumerable<string> lines)
    {
        Directory.CreateDirectory(Analytics);
        File.WriteAllText(System.IO.Path.Combine(Analytics, name), string.Concat(lines.Select(l => l + "\n")));
        return this;
    }

    /// <summary>Writes raw text (for a file whose last line has no end).</summary>
    public AnalyticsFolder WriteRaw(string name, string text)
    {
        Directory.CreateDirectory(Analytics);
        File.WriteAllText(System.IO.Path.Combine(Analytics, name), text);
        return this;
    }

    public void Dispose() => folder.Dispose();
}
