/*
 * Opens written report pages in headless Chromium and compares what each page's own check script
 * left in the DOM. Load dumps the DOM, finds the check element with the CheckElement pattern and
 * turns its attributes and text into a Check. Tests call Load while their run is still open,
 * because it reads the page from the run's path.
 */
using System.Text.RegularExpressions;
using Kivo.Insights.Report;
using Kivo.Insights.Tests.Support;
using Kivo.Tests.Support;

namespace Kivo.Insights.Tests.Browser;

/// <summary>
/// The page in a real browser: it loads without errors and every chart is drawn, as its own
/// check script (which marks the element "page-check") finds once the page has loaded.
/// </summary>
public sealed partial class PageInBrowserTests
{
    private sealed record Check(string State, int Charts, int Drawn, int Errors, string Text);

    private static Check Load(string page)
    {
        var dom = HeadlessChromium.DumpDom(page);
        var mark = CheckElement().Match(dom);
        Assert.True(mark.Success, "the page's check element is not in the browser's DOM:\n" + dom[..Math.Min(2000, dom.Length)]);
        // An attribute that is not there gives an empty string, not an error, so the state must be
        // compared before the counts are parsed.
        string Attribute(string name) => Regex.Match(mark.Groups["attributes"].Value, $"data-{name}=\"([^\"]*)\"").Groups[1].Value;
        var state = Attribute("state");
        Assert.True(state == "checked", "the check script did not run: " + mark.Value);
        return new Check(state, int.Parse(Attribute("charts")), int.Parse(Attribute("drawn")), int.Parse(Attribute("errors")), mark.Groups["text"].Value.Trim());
    }

    [Fact]
    public void TheReportLoadsWithoutErrorsAndDrawsEveryChart()
    {
        using var run = ReportRun.Of(ReportRun.Fixture("player-a"), ReportRun.Fixture("player-b"));
        Assert.Equal(new Check("checked", 14, 14, 0, ""), Load(run.PagePath));
    }

    [Fact]
    public void ThePageForNothingLoadsWithoutErrorsAndHasNoCharts()
    {
        using var folder = new TempFolder();
        using var run = ReportRun.Of(Path.Combine(folder.Path, "nobody"));
        Assert.Equal(new Check("checked", 0, 0, 0, ""), Load(run.PagePath));
    }

    // The check would catch a broken picture: it is not just always happy.
    [Fact]
    public void AChartThatCannotBeDrawnIsCaught()
    {
        using var run = ReportRun.Of(ReportRun.Fixture("player-b"));
        var html = run.Html;
        var at = html.IndexOf("id=\"chart-rating\"", StringComparison.Ordinal);
        // The search starts at the chart's id, so it finds that chart's payload and not the first
        // one in the page.
        var data = html.IndexOf("base64,", at, StringComparison.Ordinal) + "base64,".Length;
        // Only the text up to the closing quote is swapped, so the markup stays whole and 13 of
        // the 14 charts still draw.
        File.WriteAllText(run.PagePath, html[..data] + "bm90IGEgcGljdHVyZQ==" + html[html.IndexOf('"', data)..]);
        var check = Load(run.PagePath);
        Assert.Equal((14, 13, 1), (check.Charts, check.Drawn, check.Errors));
        Assert.Equal("chart not drawn: #chart-rating", check.Text);
    }

    /// <summary>
    /// The id must be the div's first attribute, and its text may hold no child element.
    /// </summary>
    [GeneratedRegex("<div id=\"" + HtmlReport.CheckElement + "\"(?<attributes>[^>]*)>(?<text>[^<]*)</div>")]
    private static partial Regex CheckElement();
}
