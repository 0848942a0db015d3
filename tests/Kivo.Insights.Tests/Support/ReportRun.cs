using System.Text.Json;
using Kivo.Insights.Report;
using Kivo.Tests.Support;

namespace Kivo.Insights.Tests.Support;

/// <summary>One run of the report command on some data directories: its exit code, what it printed and the page it wrote.</summary>
internal sealed class ReportRun : IDisposable
{
    public static readonly DateTime Generated = new(2026, 3, 5, 8, 0, 0, DateTimeKind.Utc);

    private readonly TempFolder folder;
    private JsonDocument? data;

    private ReportRun(TempFolder folder, string pagePath)
    {
        this.folder = folder;
        PagePath = pagePath;
    }

    public int Code { get; private set; }

    public string Output { get; private set; } = "";

    public string Error { get; private set; } = "";

    public string PagePath { get; }

    public bool Written => File.Exists(PagePath);

    public string Html => File.ReadAllText(PagePath);

    /// <summary>The numbers the page carries (its "insights-data" element).</summary>
    public JsonElement Data
    {
        get
        {
            if (data is null)
            {
                var html = Html;
                var open = $"<script type=\"application/json\" id=\"{HtmlReport.DataElement}\">";
                var start = html.IndexOf(open, StringComparison.Ordinal);
                Assert.True(start >= 0, "the page has no data element");
                start += open.Length;
                data = JsonDocument.Parse(html[start..html.IndexOf("</script>", start, StringComparison.Ordinal)]);
            }
            return data.RootElement;
        }
    }

    /// <summary>A fixture directory shipped with the tests.</summary>
    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    public static ReportRun Of(params string[] directories) => Of(directories, outFile: null);

    /// <summary>Runs the report; the page goes to <paramref name="outFile"/> or a temporary folder removed with the run.</summary>
    public static ReportRun Of(IReadOnlyList<string> directories, string? outFile)
    {
        var folder = new TempFolder();
        var run = new ReportRun(folder, outFile ?? folder.File("report.html"));
        var output = new StringWriter();
        var error = new StringWriter();
        run.Code = new InsightsCommand(output, error, clock: () => Generated).Run(directories, run.PagePath);
        run.Output = output.ToString();
        run.Error = error.ToString();
        return run;
    }

    public void Dispose()
    {
        data?.Dispose();
        folder.Dispose();
    }
}
