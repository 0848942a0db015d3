/*
 * Feeds progress to a bar that writes into a StringWriter, and compares the exact text. The bar
 * asks for the time through a lambda over the now field, so a test moves the clock by setting now
 * before a Report, without waiting. xUnit makes a new instance for each test, so now starts at
 * zero.
 */
namespace Kivo.Insights.Tests.Command;

/// <summary>The console progress bar, on a clock the test moves.</summary>
public sealed class ConsoleProgressTests
{
    private TimeSpan now;

    private ConsoleProgress Bar(StringWriter output, bool inPlace) => new(output, inPlace, () => now);

    [Fact]
    public void WorkDoneWithinASecondShowsNothing()
    {
        var output = new StringWriter();
        var bar = Bar(output, inPlace: true);
        now = TimeSpan.FromMilliseconds(900);
        bar.Report(0.5, "reading");
        bar.Done();
        Assert.Equal("", output.ToString());
        Assert.False(bar.Shown);
    }

    [Fact]
    public void OnATerminalTheBarIsRedrawnInPlaceAtMostTenTimesASecond()
    {
        var output = new StringWriter();
        var bar = Bar(output, inPlace: true);
        now = TimeSpan.FromSeconds(1.2);
        bar.Report(0.5, "reading");
        now += TimeSpan.FromMilliseconds(50);
        bar.Report(0.6, "reading");
        now += TimeSpan.FromMilliseconds(100);
        bar.Report(0.9, "drawing charts");
        bar.Done();
        var text = output.ToString();
        // The draws are 50%, 90% and the final 100%. The 60% report comes 50 ms after the first
        // draw and is dropped; 90% comes 150 ms after it.
        Assert.Equal(3, text.Split('\r').Length - 1);
        Assert.Contains("\r[###############...............]  50% reading", text);
        Assert.DoesNotContain("60%", text);
        Assert.Contains(" 90% drawing charts", text);
        // The spaces after "done" wipe the longer "drawing charts" from the same terminal line.
        Assert.EndsWith("100% done                    " + Environment.NewLine, text);
    }

    [Fact]
    public void IntoAFileItWritesALineForEachTenth()
    {
        var output = new StringWriter();
        var bar = Bar(output, inPlace: false);
        now = TimeSpan.FromSeconds(2);
        foreach (var f in new[] { 0.05, 0.08, 0.31, 0.35, 0.99 }) bar.Report(f, "reading");
        bar.Done();
        // Shares are rounded down to a tenth, and a tenth already written is not repeated: 0.05
        // and 0.08 give one 0% line, 0.31 and 0.35 one 30% line, and 0.99 gives 90%.
        Assert.Equal(["insights: 0% reading", "insights: 30% reading", "insights: 90% reading", "insights: 100% done"],
            output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }
}
