/*
 * Starts the desktop command as a separate process and judges it by its exit code, its two output
 * streams and the files it leaves behind. Every test goes through Run, which waits for the process
 * to end before anything is checked. Tests that need a data directory pass a fresh path under the
 * temp folder, with a GUID in its name so that runs cannot meet, and delete it afterwards. The
 * codes checked are 0 for success, 1 for a run that could not go ahead and 2 for a bad command
 * line.
 */
using System.Diagnostics;
using Kivo.Desktop.Tests.Support;

namespace Kivo.Desktop.Tests.DesktopProgram;

/// <summary>The desktop command as a user runs it: exit codes and what it prints.</summary>
[Collection(TestCollections.ProgramRuns)]
public sealed class DesktopProcessTests
{
    internal static (int Code, string Out, string Err) Run(string arguments, bool withDisplay = true, bool verbose = true)
    {
        var info = ProgramStart.Info(arguments, verbose);
        if (!withDisplay)
        {
            // Both variables go, since either one could lead the program to a display. The change
            // applies to the child's environment only, not to the test process.
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var p = Process.Start(info)!;
        // Both reads start before the wait: a child that fills a pipe nobody empties would block,
        // and the wait would then run into its time limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the desktop command did not finish");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Theory]
    [InlineData("--no-such-option", "unknown option '--no-such-option'")]
    [InlineData("--frames x", "--frames needs a positive whole number")]
    public void BadOptionsPrintUsageOnStderrAndExit2(string arguments, string reason)
    {
        var (code, _, err) = Run(arguments);
        Assert.Equal(2, code);
        Assert.Contains(reason, err);
        Assert.Contains("usage: Kivo.Desktop", err);
    }

    [Fact]
    public void VersionPrintsTheVersionAndCommitAndExits()
    {
        // Running without a display also shows that --version answers before a window is needed.
        var (code, output, err) = Run("--version", withDisplay: false);
        Assert.True(code == 0, err);
        Assert.Equal($"Kivo {Kivo.Engine.Platform.BuildInfo.Version} (commit {Kivo.Engine.Platform.BuildInfo.ShortCommit})", output.Trim());
    }

    [Fact]
    public void WithoutADisplayTheWindowRunSaysSoAndSuggestsHeadless()
    {
        var data = Path.Combine(Path.GetTempPath(), "kivo-nodisplay-" + Guid.NewGuid().ToString("N"));
        var (code, _, err) = Run($"--test-scene --frames 3 --data-dir \"{data}\"", withDisplay: false);
        Assert.Equal(1, code);
        Assert.Contains("no display", err);
        Assert.Contains("--headless", err);
        // Delete throws when the directory is missing, so this also relies on the program creating
        // its data directory before it gives up on the display.
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void TheConsoleKeepsToWarningsAndErrorsWhileTheLogFileHasEveryLineAndVerbosePrintsThemToo()
    {
        var data = Path.Combine(Path.GetTempPath(), "kivo-quiet-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output, err) = Run($"--headless --frames 120 --data-dir \"{data}\"", verbose: false);
            Assert.True(code == 0, err);
            // The summary has to be the last line on standard output; Trim removes the final line
            // break, which would otherwise leave an empty last piece.
            Assert.StartsWith("summary ", output.Trim().Split('\n')[^1]);
            Assert.DoesNotContain("[info]", err);
            // Read before the second run, which starts a new kivo.log in the same directory; the
            // text is needed below to recognise the older log.
            var log = File.ReadAllText(Path.Combine(data, "kivo.log"));
            Assert.Contains("[info] Doesn't has key", log);
            Assert.Contains("[info] Level 1 begins", log);

            var (again, _, loud) = Run($"--headless --frames 120 --data-dir \"{data}\"", verbose: true);
            Assert.True(again == 0, loud);
            Assert.Contains("[info] Doesn't has key", loud);
            // The last run's log is kept beside the new one.
            Assert.Equal(log, File.ReadAllText(Path.Combine(data, "kivo.log.1")));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void AFrameTimesFileThatCannotBeWrittenIsRefusedNamingIt()
    {
        var data = Path.Combine(Path.GetTempPath(), "kivo-frametimes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // The data directory itself is given as the file to write. It was created above, so
        // opening it as a file fails whatever the user's permissions are.
        var (code, _, err) = Run($"--headless --test-scene --frames 3 --data-dir \"{data}\" --frame-times \"{data}\"");
        Assert.Equal(1, code);
        Assert.Contains($"cannot write the frame times to '{data}'", err);
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void HeadlessRunPrintsTheSummaryLine()
    {
        var data = Path.Combine(Path.GetTempPath(), "kivo-headless-" + Guid.NewGuid().ToString("N"));
        var (code, output, err) = Run($"--headless --test-scene --frames 12 --seed 5 --data-dir \"{data}\"");
        Assert.True(code == 0, err);
        // Single fails on a missing summary as well as on a second one.
        var summary = output.Split('\n').Single(l => l.StartsWith("summary ", StringComparison.Ordinal));
        // The frame count must echo --frames 12, while the object count and memory figure can
        // vary, so only their form is checked.
        Assert.Matches(@"^summary frames=12 stage=Main objects=\d+ managed_mb=\d+\.\d$", summary.TrimEnd());
        Assert.True(Directory.Exists(data));
        Directory.Delete(data, recursive: true);
    }
}
