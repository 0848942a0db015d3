/*
 * Starts the real program as a child process and checks how it ends: its exit code, its error text
 * and what it leaves on disk. RunningGame holds a long run whose output is gathered in the
 * background; a test polls it through WaitFor until the run has reached a known point, then sends
 * a signal and waits for the exit. Runs that end by themselves go through DesktopProcessTests.Run
 * instead. The tests share one temporary data folder per instance, and CoinsOnDisk decrypts the
 * save there to compare it with the printed summary.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Kivo.Desktop.Tests.Support;
using System.Text.RegularExpressions;
using Kivo.Desktop.Tests.DesktopProgram;
using Kivo.Engine.Platform;
using Kivo.Tests.Support;

namespace Kivo.Desktop.Tests.Acceptance;

/// <summary>
/// The desktop program as its own process, ended and doubled up as players and service managers
/// do it: stop signals, a second copy on the same data, and runs that cannot do their job.
/// </summary>
[Collection(TestCollections.ProgramRuns)]
public sealed class RunSafetyTests : IDisposable
{
    // A guard against a hang, not a timing check: a slow machine only takes longer to get there.
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    private string SavePath => data.File("save.dat");

    /// <summary>A headless demo run that goes on until it is stopped, with its output collected.</summary>
    private sealed class RunningGame : IDisposable
    {
        /// <summary>
        /// Concurrent queues, because the output handlers add lines on background threads while the
        /// test reads Output and Errors.
        /// </summary>
        private readonly ConcurrentQueue<string> output = new();
        private readonly ConcurrentQueue<string> errors = new();

        public RunningGame(string dataDirectory)
        {
            // The frame count is far more than a test waits for, so the run lasts until a signal
            // or Dispose ends it.
            Process = Process.Start(ProgramStart.Info($"--headless --demo --frames 100000000 --data-dir \"{dataDirectory}\""))!;
            Process.OutputDataReceived += (_, e) => { if (e.Data is not null) output.Enqueue(e.Data); };
            Process.ErrorDataReceived += (_, e) => { if (e.Data is not null) errors.Enqueue(e.Data); };
            // Both streams are drained from the start; a child whose output pipe fills up would
            // block on its next write and look like a hang.
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        public Process Process { get; }

        public string Output => string.Join('\n', output);

        public string Errors => string.Join('\n', errors);

        public void Signal(string name)
        {
            using var kill = Process.Start(new ProcessStartInfo("kill", $"-{name} {Process.Id}") { UseShellExecute = false })!;
            kill.WaitForExit();
            // Exit code 0 from kill means the signal was sent, not that the game has ended;
            // callers follow up with WaitForExit.
            Assert.Equal(0, kill.ExitCode);
        }

        public int WaitForExit()
        {
            Assert.True(Process.WaitForExit((int)Patience.TotalMilliseconds), "the game did not end:\n" + Errors);
            // The overload with a timeout can return before the last output lines have been
            // handled. This second call waits for the end of both streams, so the summary line is
            // in Output when the test reads it.
            Process.WaitForExit();
            return Process.ExitCode;
        }

        public void Dispose()
        {
            // A test that failed halfway leaves the game running, and it has to be gone before the
            // data folder is deleted.
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.WaitForExit(30_000);
            Process.Dispose();
        }
    }

    private int? CoinsOnDisk()
    {
        try
        {
            // A missing save raises an IOException and gives null, for which "> 0" is false, so a
            // polling test simply tries again. Other failures, such as a text that does not
            // decrypt, reach the test.
            var json = Security.Decrypt(File.ReadAllText(SavePath), Profile.DEFAULT_PASSPHASE);
            return int.Parse(Regex.Match(json, "\"nCoins\":(\\d+)").Groups[1].Value);
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static void WaitFor(Func<bool> condition, RunningGame game, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        // The condition is tested before the exit check, so a run that reached the point and then
        // ended still counts as having reached it.
        while (!condition())
        {
            Assert.False(game.Process.HasExited, $"the game ended before {what}:\n{game.Errors}");
            Assert.True(DateTime.UtcNow < deadline, $"never saw {what}:\n{game.Errors}");
            Thread.Sleep(20);
        }
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void AStopSignalEndsTheRunCleanlyWithItsSummaryAndEveryBankedCoinOnDisk(string signal)
    {
        using var game = new RunningGame(data.Path);
        // Waiting for more than zero coins gives the comparison at the end something to lose: a
        // save without progress would not do.
        WaitFor(() => File.Exists(SavePath) && CoinsOnDisk() > 0, game, "banked coins on disk");

        game.Signal(signal);

        Assert.True(game.WaitForExit() == 0, game.Errors);
        var summary = RunOutput.Summary(game.Output);
        Assert.Equal(0, summary.Int("save_failures"));
        // Whatever changed in the last frame, the file holds what the run ended with.
        Assert.Equal(summary.Int("banked_coins"), CoinsOnDisk());
    }

    [Fact]
    public void ANamedPipeInPlaceOfTheSaveIsNamedAtOnceAndAStopSignalStillEndsTheRun()
    {
        // The pipe has to be in place before the game starts, since the start is what meets it.
        SpecialFiles.Fifo(SavePath);
        using var game = new RunningGame(data.Path);
        // The start used to block on opening the pipe, deaf to the signal.
        WaitFor(() => game.Errors.Contains("named pipe"), game, "the line about the pipe");

        game.Signal("TERM");

        // Through the shutdown (not ended by the stop watchdog), with exit 1: progress was not saved.
        Assert.Equal(1, game.WaitForExit());
        Assert.Contains("summary", game.Output);
        Assert.Contains($"'{SavePath}' is a named pipe (FIFO), not a regular file", game.Errors);
        Assert.Contains("left untouched", game.Errors);
        // Looks at the kind of the file rather than its content, because opening a pipe without a
        // writer would block the test itself.
        Assert.Equal(FileKind.NamedPipe, FileKinds.Of(SavePath));
    }

    [Fact]
    public void ASecondCopyFindingAPipeWhereTheHoldersNumberBelongsStillSaysTheDataIsHeld()
    {
        using var first = new RunningGame(data.Path);
        WaitFor(() => File.Exists(SavePath), first, "the first copy's save");
        var owner = data.File("kivo.pid");
        File.Delete(owner);
        // Replacing the file takes away the holder's number but not the hold on the data, so the
        // second copy must still be turned away, naming "another process" instead of a number.
        SpecialFiles.Fifo(owner);

        var (code, _, err) = DesktopProcessTests.Run($"--headless --frames 5 --data-dir \"{data.Path}\"");

        Assert.Equal(1, code);
        Assert.Contains("already running", err);
        Assert.Contains("another process", err);
        first.Signal("TERM");
        first.WaitForExit();
    }

    [Fact]
    public void ASecondCopyOnTheSameDataSaysWhichProcessHoldsItAndExits1()
    {
        using var first = new RunningGame(data.Path);
        // Once the first copy has written its save it is well past its start, so the two copies do
        // not race for the folder.
        WaitFor(() => File.Exists(SavePath), first, "the first copy's save");

        var (code, output, err) = DesktopProcessTests.Run($"--headless --frames 5 --data-dir \"{data.Path}\"");

        Assert.Equal(1, code);
        Assert.Contains("already running", err);
        Assert.Contains($"process {first.Process.Id}", err);
        Assert.Contains("--data-dir", err);
        Assert.DoesNotContain("summary", output);
        Assert.False(first.Process.HasExited);

        first.Signal("TERM");
        Assert.Equal(0, first.WaitForExit());
        // The second copy must not have touched the save: it still agrees with what the first copy
        // says it banked.
        Assert.Equal(RunOutput.Summary(first.Output).Int("banked_coins"), CoinsOnDisk());

        // Once the first copy has ended, the data is free again.
        var (again, _, againErr) = DesktopProcessTests.Run($"--headless --frames 5 --data-dir \"{data.Path}\"");
        Assert.True(again == 0, againErr);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the arguments and a piece of the expected
    /// error. The rows are static and the temporary folder belongs to an instance, so "{data}"
    /// marks where the test puts the folder's path.
    /// </summary>
    public static TheoryData<string, string, string> FailingRuns => new()
    {
        { "a data directory that cannot be written", "--headless --frames 5 --data-dir /proc", "cannot write to the data directory '/proc'" },
        { "a file in place of the data directory", "--headless --frames 5 --data-dir {data}/file", "cannot use the data directory" },
        { "a save that cannot be read", "--headless --frames 60 --data-dir {data}/folder-save", "Progress cannot be saved: " },
        { "a screenshot that cannot be written", "--frames 2 --screenshot /proc/kivo-shot.png --data-dir {data}/shot", "cannot write the screenshot '/proc/kivo-shot.png'" },
        { "a folder in place of the screenshot", "--frames 2 --screenshot {data}/shot.png --data-dir {data}/shot", "it is a folder" },
    };

    [Theory]
    [MemberData(nameof(FailingRuns))]
    public void ARunThatCannotDoItsJobSaysWhyInOneLineAndExits1(string what, string arguments, string line)
    {
        File.WriteAllText(data.File("file"), "not a folder");
        // A directory named save.dat exists but cannot be read as a file, which makes the save
        // unreadable whatever rights the test runs with. The obstacles for all rows are laid out
        // on every run.
        Directory.CreateDirectory(Path.Combine(data.Path, "folder-save", "save.dat"));
        Directory.CreateDirectory(data.File("shot.png"));

        var (code, _, err) = DesktopProcessTests.Run(arguments.Replace("{data}", data.Path, StringComparison.Ordinal));

        Assert.True(code == 1, $"{what}: exit {code}\n{err}");
        Assert.Contains(line, err);
        // .NET stack trace lines begin with "   at ", so this shows that the problem was reported
        // without a trace.
        Assert.DoesNotContain("   at ", err);
        Assert.True(Directory.Exists(Path.Combine(data.Path, "folder-save", "save.dat")));
    }
}
