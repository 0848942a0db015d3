/*
 * Runs the report command through ReportRun on directories and targets in awkward states, then
 * checks the exit code, the error text and the page. A directory that is missing or holds no
 * events still gives a page and exit 0, with a notice on the error output. A path that is of the
 * wrong kind, unreadable or unwritable gives exit 1 and an error that names it. Each test builds
 * its state in a temporary folder declared before the run, so the run is disposed first.
 */
using System.Diagnostics;
using Kivo.Insights.Tests.Support;
using Kivo.Tests.Support;

namespace Kivo.Insights.Tests.Command;

/// <summary>What the report command does with directories that hold nothing, do not exist or cannot be read.</summary>
public sealed class InsightsCommandTests
{
    [Theory]
    [InlineData("missing", "does not exist")]
    [InlineData("empty", "has no analytics events")]
    [InlineData("empty analytics folder", "has no analytics events")]
    [InlineData("only blank files", "has no analytics events")]
    public void ADirectoryWithNothingGivesAPageThatSaysSoAndExit0(string what, string said)
    {
        using var folder = new TempFolder();
        var dir = Path.Combine(folder.Path, "data");
        if (what != "missing") Directory.CreateDirectory(dir);
        // The case's name picks the steps by substring: "empty" stops at the bare directory,
        // "empty analytics folder" adds the subfolder, and "only blank files" needs that subfolder
        // too before its file can be written.
        if (what.Contains("analytics") || what.Contains("blank")) Directory.CreateDirectory(Path.Combine(dir, "analytics"));
        if (what.Contains("blank")) File.WriteAllText(Path.Combine(dir, "analytics", "design-events.jsonl"), "\n\n");

        using var run = ReportRun.Of(dir);
        Assert.Equal(0, run.Code);
        Assert.Contains($"'{dir}' {said}; the page says so", run.Error);
        Assert.Contains("<h2>No analytics events</h2>", run.Html);
        Assert.Contains($"<code>{dir}</code> {said}", run.Html);
        Assert.DoesNotContain("<img class=\"chart\"", run.Html);
        // The pattern accepts either state; which of the two it was is told apart by the text in
        // said.
        Assert.True(run.Data.GetProperty("directories")[0].GetProperty("state").GetString() is "missing" or "empty");
    }

    [Fact]
    public void AMissingDirectoryBesideAGoodOneIsNamedAndTheRestReported()
    {
        using var folder = new TempFolder();
        var missing = Path.Combine(folder.Path, "gone");
        using var run = ReportRun.Of(ReportRun.Fixture("player-b"), missing);
        Assert.Equal(0, run.Code);
        // All 41 events are player-b's, so the missing directory adds neither events nor a player.
        Assert.Equal(41, run.Data.GetProperty("events").GetInt32());
        Assert.Equal(1, run.Data.GetProperty("players").GetInt32());
        Assert.Contains($"<code>{missing}</code> does not exist", run.Html);
    }

    [Fact]
    public void AFileGivenAsADirectoryIsRefusedWithExit1AndNoPage()
    {
        using var folder = new TempFolder();
        var file = folder.File("notes.txt");
        File.WriteAllText(file, "not a data directory");
        using var run = ReportRun.Of(file);
        Assert.Equal(1, run.Code);
        Assert.Equal($"insights: '{file}' is a file, not a data directory", run.Error.Trim());
        Assert.False(run.Written);
    }

    [Fact]
    public void ADirectoryThatCannotBeReadGivesExit1WithTheReason()
    {
        // Permissions do not stop the superuser: there the check cannot be made.
        if (Environment.UserName == "root" || OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        var dir = Directory.CreateDirectory(Path.Combine(folder.Path, "locked")).FullName;
        Directory.CreateDirectory(Path.Combine(dir, "analytics"));
        // With no permission bits even the owner cannot list the directory, though it exists and
        // has an analytics folder.
        File.SetUnixFileMode(dir, UnixFileMode.None);
        try
        {
            using var run = ReportRun.Of(dir);
            Assert.Equal(1, run.Code);
            Assert.StartsWith($"insights: cannot read the data directory '{dir}':", run.Error.Trim());
            Assert.False(run.Written);
        }
        finally
        {
            // The finally block runs before the outer folder is disposed. Without the permissions
            // back, the locked directory could not be emptied and deleted.
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Theory]
    [InlineData("cloud-events.jsonl", "folder", "a folder")]
    [InlineData("social-events.jsonl.1", "folder", "a folder")]
    // A named pipe would hold the reader until something wrote to it.
    [InlineData("design-events.jsonl", "pipe", "a named pipe (FIFO)")]
    public void SomethingOtherThanAFileUnderASinksNameGivesExit1NamingIt(string name, string what, string described)
    {
        if (what == "pipe" && OperatingSystem.IsWindows()) return;
        using var data = new AnalyticsFolder();
        // A good rotated file gives the command an event to report, so the exit code 1 comes from
        // the odd entry alone and not from an empty folder.
        data.Write("cloud-events.jsonl.2", ["{\"time\":\"2026-04-01T10:00:00Z\",\"name\":\"session_start\"}"]);
        var path = Path.Combine(data.Analytics, name);
        if (what == "folder") Directory.CreateDirectory(path);
        else
        {
            using var mkfifo = Process.Start("mkfifo", [path]);
            // ExitCode throws while the process is still running, so it is read only once
            // WaitForExit has returned true; the ten seconds keep a stuck mkfifo from hanging the
            // test.
            Assert.True(mkfifo.WaitForExit(10_000) && mkfifo.ExitCode == 0, "mkfifo failed");
        }
        using var run = ReportRun.Of(data.Path);
        Assert.Equal(1, run.Code);
        Assert.Equal($"insights: cannot read '{path}': it is {described}, not an analytics file", run.Error.Trim());
        Assert.False(run.Written);
    }

    [Fact]
    public void APageThatCannotBeWrittenGivesExit1AndLeavesNoTemporaryFile()
    {
        using var folder = new TempFolder();
        // The target is itself a directory, so no page file can take its place.
        var target = Directory.CreateDirectory(folder.File("taken")).FullName;
        using var run = ReportRun.Of([ReportRun.Fixture("player-b")], target);
        Assert.Equal(1, run.Code);
        Assert.StartsWith($"insights: cannot write the report '{target}':", run.Error.Trim());
        Assert.False(File.Exists(target + ".tmp"));
    }

    [Fact]
    public void TheReportGoesIntoAFolderMadeForItAndReplacesAnOlderOne()
    {
        using var folder = new TempFolder();
        var target = Path.Combine(folder.Path, "reports", "week", "insights.html");
        // Neither reports nor week exists yet, so this first run must make both levels.
        using (var first = ReportRun.Of([ReportRun.Fixture("player-b")], target)) Assert.Equal(0, first.Code);
        using var second = ReportRun.Of([ReportRun.Fixture("player-a")], target);
        Assert.Equal(0, second.Code);
        // The older page held player-b's 41 events, so 88 shows that the second run's page took
        // its place.
        Assert.Equal(88, second.Data.GetProperty("events").GetInt32());
        // An exact list, so a temporary file left beside the page would fail it too.
        Assert.Equal(["insights.html"], Directory.GetFiles(Path.GetDirectoryName(target)!).Select(Path.GetFileName));
    }
}
