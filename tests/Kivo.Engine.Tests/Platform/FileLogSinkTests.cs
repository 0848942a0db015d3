/*
 * Exercises the log sink on real files in a temporary folder. Lines can be read while the sink is
 * still open, a new sink on the same path keeps the former file at PreviousPath, and passing the
 * size limit moves the file aside within one run. When the file cannot be opened, writing must not
 * throw and standard error gets a single notice.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Platform;
using Kivo.Tests.Support;

namespace Kivo.Engine.Tests.Platform;

/// <summary>The run's log file: every line as it comes, the last run's kept beside it, a size limit, and a file that cannot be written said once.</summary>
// One case reads what goes to the process's standard error.
[Collection(ProcessWide.Name)]
public sealed class FileLogSinkTests
{
    private static string Read(string path)
    {
        // The sink may still hold the file open for writing, so the reader must share write
        // access; a narrower share would make this open fail on Windows.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void EveryLineIsInTheFileAsItComesAndTheLastRunsFileIsKeptBesideIt()
    {
        using var folder = new TempFolder();
        var path = folder.File("kivo.log");
        using (var first = new FileLogSink(path))
        {
            first.Write(new LogEntry(LogLevel.Information, "first run"));
            first.Write(new LogEntry(LogLevel.Warning, "careful"));
            // Written at once, not when the run ends.
            var text = Read(path);
            Assert.Contains("[info] first run", text);
            Assert.Contains("[warning] careful", text);
        }
        using var second = new FileLogSink(path);
        second.Write(new LogEntry(LogLevel.Error, "second run"));
        Assert.DoesNotContain("first run", Read(path));
        Assert.Contains("[error] second run", Read(path));
        Assert.Contains("[info] first run", Read(second.PreviousPath));
    }

    [Fact]
    public void AFileThatGrowsPastItsLimitIsMovedAsideAndANewOneBegun()
    {
        using var folder = new TempFolder();
        using var sink = new FileLogSink(folder.File("kivo.log"), maxBytes: 4096);
        // Each message has at least 47 characters, so 200 of them exceed 9,400 bytes and pass the
        // 4,096 limit. The 200 bytes of slack below leave room for a line that crosses it.
        for (var i = 0; i < 200; i++) sink.Write(new LogEntry(LogLevel.Information, $"line {i} " + new string('x', 40)));
        Assert.InRange(new FileInfo(sink.FilePath).Length, 1, 4096 + 200);
        Assert.Contains("line 199", Read(sink.FilePath));
        Assert.True(File.Exists(sink.PreviousPath));
    }

    [Fact]
    public void ALogFileThatCannotBeOpenedIsSaidOnceAndNothingThrows()
    {
        using var folder = new TempFolder();
        var blocked = folder.File("kivo.log");
        // A directory that bears the log's name cannot be opened as a file, which forces the
        // failure without changing permissions.
        Directory.CreateDirectory(blocked);
        Directory.CreateDirectory(blocked + ".1");
        var error = new StringWriter();
        var old = Console.Error;
        Console.SetError(error);
        try
        {
            // The sink is disposed at the end of the try block, before standard error is restored,
            // so a notice written on disposal would be counted too.
            using var sink = new FileLogSink(blocked);
            sink.Write(new LogEntry(LogLevel.Warning, "nowhere to go"));
            sink.Write(new LogEntry(LogLevel.Warning, "still nowhere"));
        }
        finally
        {
            Console.SetError(old);
        }
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("cannot be written"));
    }
}
