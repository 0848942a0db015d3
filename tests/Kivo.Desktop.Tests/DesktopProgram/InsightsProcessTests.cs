/*
 * Starts the built desktop program as a child process and checks the insights page it makes from a
 * data directory. Run launches it and returns the exit code and both output streams; PageData
 * takes out the JSON embedded in the page, so that its numbers can be compared. Tests that need
 * recorded events first make them with a headless demo run into a temporary folder and then ask
 * for the report on that same folder, so the order of the two steps matters.
 */
using System.Diagnostics;
using System.Text.Json;
using Kivo.Desktop.Tests.Acceptance;
using Kivo.Tests.Support;

namespace Kivo.Desktop.Tests.DesktopProgram;

/// <summary>The report made by the desktop program from what the game itself wrote, and the game kept free of the report's libraries.</summary>
public sealed class InsightsProcessTests
{
    /// <summary>
    /// Runs the dll that lies beside the test assembly. Entries of environment are added to the
    /// inherited variables and replace one of the same name; null adds nothing.
    /// </summary>
    private static (int Code, string Out, string Err) Run(IEnumerable<string> arguments, IDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kivo.Desktop.dll"));
        foreach (var a in arguments) info.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) info.Environment[k] = v;
        using var p = Process.Start(info)!;
        // Both pipes are drained while the process runs: a child that fills a pipe nobody reads
        // blocks on its write, and the wait would then run into its 180 s limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(180_000), "the desktop command did not finish");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    private static JsonElement PageData(string page)
    {
        var html = File.ReadAllText(page);
        const string open = "<script type=\"application/json\" id=\"insights-data\">";
        // start is the first character after the opening tag. The closing tag is searched from
        // there, so that an earlier script element on the page cannot end the range.
        var start = html.IndexOf(open, StringComparison.Ordinal) + open.Length;
        return JsonDocument.Parse(html[start..html.IndexOf("</script>", start, StringComparison.Ordinal)]).RootElement;
    }

    [Fact]
    public void TheReportOfADemoRunCountsWhatTheRunsSummaryCounted()
    {
        using var folder = new TempFolder();
        var data = Path.Combine(folder.Path, "data");
        var (summary, _) = RunOutput.Headless(data, frames: 60 * 150, demo: true);
        var page = folder.File("insights.html");

        var (code, output, err) = Run(["--insights", data, "--out", page]);
        Assert.True(code == 0, err);
        Assert.Contains($"insights: wrote {page}: ", output);
        var m = PageData(page);
        Assert.Equal(summary.Int("analytics_events"), m.GetProperty("events").GetInt32());
        Assert.Equal(summary.Int("interstitials_shown"), m.GetProperty("interstitials").GetProperty("shown").GetInt32());
        Assert.Equal(summary.Int("rewarded_watched"), m.GetProperty("rewarded").GetProperty("watched").GetInt32());
        // The page counts completions level by level and the summary gives one total, so the level
        // counts are added up first.
        Assert.Equal(summary.Int("levels_completed"), m.GetProperty("levels").GetProperty("levels").EnumerateArray().Sum(l => l.GetProperty("completed").GetInt32()));
        var sessions = m.GetProperty("sessions");
        Assert.Equal((1, 0), (sessions.GetProperty("count").GetInt32(), sessions.GetProperty("withoutEnd").GetInt32()));
        // Headless, the events are stamped on the game's clock: the session lasted the run's 150 s.
        Assert.Equal(150, sessions.GetProperty("playSeconds").GetDouble(), 0);
        Assert.Equal(0, m.GetProperty("problems").GetProperty("total").GetInt32());
        // Equal counts could also agree at zero; an offer above zero shows that the rewarded part
        // was filled from events.
        Assert.True(m.GetProperty("rewarded").GetProperty("offered").GetInt32() > 0);
    }

    [Fact]
    public void WithoutDirectoriesTheReportReadsTheDataDirectory()
    {
        using var folder = new TempFolder();
        var page = folder.File("r.html");
        // Another option follows --insights directly, so no directory is named there and the one
        // from --data-dir is used. It was never created, which must still give exit code 0 and a
        // page.
        var (code, _, err) = Run(["--insights", "--data-dir", Path.Combine(folder.Path, "none"), "--out", page]);
        Assert.Equal(0, code);
        Assert.Contains("does not exist; the page says so", err);
        Assert.Contains("No analytics events", File.ReadAllText(page));
    }

    // The dynamic loader names every library it loads (LD_DEBUG=libs): the game's run must not
    // bring in the charts' native drawing library, the report must.
    [Fact]
    public void OnlyTheReportLoadsTheNativeDrawingLibrary()
    {
        // LD_DEBUG is a feature of the Linux loader; on other systems the test passes without
        // starting anything.
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        var data = Path.Combine(folder.Path, "data");
        var trace = new Dictionary<string, string> { ["LD_DEBUG"] = "libs" };
        var game = Run(["--headless", "--demo", "--frames", "1200", "--data-dir", data], trace);
        // The trace makes standard error very long, so the failure message takes its last 2000
        // characters, or all of it when it is shorter.
        Assert.True(game.Code == 0, game.Err[^Math.Min(2000, game.Err.Length)..]);
        Assert.Contains("libSystem.Native", game.Err); // the trace works: it names what the runtime loads
        Assert.DoesNotContain("libSkiaSharp", game.Err);

        var report = Run(["--insights", data, "--out", folder.File("r.html")], trace);
        Assert.True(report.Code == 0, report.Err[^Math.Min(2000, report.Err.Length)..]);
        Assert.Contains("libSkiaSharp", report.Err);
    }
}
