/*
 * Drives AnalyticsLogFile against real files in a temporary folder and checks what is left there
 * after a full disk, a partial last line, rotation by size and a path that holds no regular file.
 * Tests append events by name, then read the files back: Names parses each line as JSON, and
 * AssertWholeLines looks at the last character. The full-disk test gives the writer a FillingDisk
 * stream and changes the shared Disk fields between appends. Lost events are judged by the
 * writer's Dropped counter and by the captured log.
 */
using System.Diagnostics;
using System.Text.Json;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Tests.Support;

namespace Kivo.Game.Tests.services;

/// <summary>The analytics files keep whole lines through a full disk and a crash, rotate at their cap, and refuse what is not a file.</summary>
public sealed class AnalyticsFileSafetyTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly CapturingLogSink log = new();
    private readonly TempFolder folder = new();

    /// <summary>
    /// The writers are closed earlier, by the using in each test, so none of them still holds a
    /// file in the folder here.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
        folder.Dispose();
    }

    private string FilePath => folder.File("cloud-events.jsonl");

    /// <summary>The disk under every file the writer opens: room left and whether a file can be shortened.</summary>
    private sealed class Disk
    {
        /// <summary>
        /// Counted here and not in the stream, so a file that is closed and opened again meets the
        /// same remaining room. Shortening a file gives nothing back; the test raises the value by
        /// hand.
        /// </summary>
        public long Room = long.MaxValue;
        /// <summary>
        /// Makes SetLength throw, so a partial line cannot be cut off at the time of the failed
        /// write.
        /// </summary>
        public bool CannotTruncate;
    }

    /// <summary>A file on <see cref="Disk"/>: a write beyond the room left is cut part-way and fails, as on a full disk.</summary>
    private sealed class FillingDisk(FileStream inner, Disk disk) : Stream
    {
        public override bool CanRead => inner.CanRead;
        public override bool CanSeek => inner.CanSeek;
        public override bool CanWrite => inner.CanWrite;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);
        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);

        public override void SetLength(long value)
        {
            if (disk.CannotTruncate) throw new IOException("Input/output error", 5);
            inner.SetLength(value);
        }

        /// <summary>
        /// Forwards to the span overload so that both kinds of write use up the same room.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (buffer.Length <= disk.Room)
            {
                disk.Room -= buffer.Length;
                inner.Write(buffer);
                return;
            }
            // With Room at 10, the first ten bytes of a longer line reach the file before the
            // exception, which leaves a partial line behind. The cast cannot overflow, as Room is
            // smaller than the buffer's length here.
            inner.Write(buffer[..(int)disk.Room]);
            disk.Room = 0;
            throw new IOException("No space left on device", 28);
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }

    private readonly Disk disk = new();

    /// <summary>
    /// OpenOrCreate keeps the existing content, so a writer that reopens the path still finds the
    /// partial line. The one disk is passed to each stream opened.
    /// </summary>
    private AnalyticsLogFile LogFile() =>
        new(FilePath, path => new FillingDisk(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite), disk));

    /// <summary>
    /// Dropping empty entries removes the one after the final newline; a line cut part-way makes
    /// the JSON parse throw and so fails the test.
    /// </summary>
    private static string[] Names(string path) =>
        File.ReadAllText(path).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToArray();

    private static void AssertWholeLines(string path)
    {
        var text = File.ReadAllText(path);
        Assert.True(text.Length == 0 || text.EndsWith('\n'), $"'{path}' ends in a partial line: {text}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALineCutOffByAFullDiskIsRemovedSoTheNextEventStartsOnAWholeLine(bool cutBackFails)
    {
        using var file = LogFile();
        Assert.True(file.Append("first", null));
        disk.Room = 10;
        disk.CannotTruncate = cutBackFails;
        Assert.False(file.Append("lost", [new CloudParameter("place", "hud")]));
        // Room is 0 by now, so this append cannot succeed in either row, whether or not the first
        // partial line was removed.
        Assert.False(file.Append("also_lost", null));

        // The disk has room again: a fresh open (after a failed cut-back, the open does the cut).
        disk.Room = long.MaxValue;
        disk.CannotTruncate = false;
        Assert.True(file.Append("after", null));

        AssertWholeLines(FilePath);
        Assert.Equal(["first", "after"], Names(FilePath));
        Assert.Equal(2, file.Dropped);
        // One warning for the reason, one line when it works again.
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("no space left on the disk"));
        Assert.Contains(log.Messages(LogLevel.Information), m => m.Contains("written again"));
    }

    [Fact]
    public void APartialLineLeftByACrashIsCutWhenTheFileIsOpened()
    {
        // The second line has neither a closing brace nor a newline, so opening must cut the file
        // back to just after the first newline.
        File.WriteAllText(FilePath, "{\"name\":\"before\"}\n{\"time\":\"2026-01-0");
        using (var file = new AnalyticsLogFile(FilePath)) Assert.True(file.Append("next", null));
        AssertWholeLines(FilePath);
        Assert.Equal(["before", "next"], Names(FilePath));
    }

    [Fact]
    public void AFileAtItsCapIsRotatedKeepingTwoOlderFilesNewestFirst()
    {
        // A cap this small makes forty events pass through all the files and push the earliest
        // ones out.
        using var file = new AnalyticsLogFile(FilePath) { MaxBytes = 300 };
        for (var i = 0; i < 40; i++) Assert.True(file.Append($"event_{i:00}", null));

        var newer = AnalyticsLogFile.RotatedPath(FilePath, 1);
        var older = AnalyticsLogFile.RotatedPath(FilePath, 2);
        Assert.Equal(FilePath + ".1", newer);
        Assert.False(File.Exists(FilePath + ".3"));
        var current = Names(FilePath);
        var one = Names(newer);
        var two = Names(older);
        foreach (var path in new[] { FilePath, newer, older })
        {
            AssertWholeLines(path);
            Assert.True(new FileInfo(path).Length <= 300, $"{path} is {new FileInfo(path).Length} bytes");
        }
        // The three files hold the latest events in order, oldest file first, the last in the current one.
        var kept = two.Concat(one).Concat(current).ToArray();
        // The number of events kept is left open, only their run is fixed: with 12 kept, the names
        // must go from event_28 to event_39 without a gap.
        Assert.Equal(Enumerable.Range(40 - kept.Length, kept.Length).Select(i => $"event_{i:00}"), kept);
        // Events that leave with the oldest rotated file do not count as dropped.
        Assert.Equal(0, file.Dropped);
    }

    [Theory]
    [MemberData(nameof(SpecialKinds))]
    public void SomethingOtherThanAFileAtThePathIsRefusedAtOnceWithOneWarning(string kind)
    {
        // Returns the text by which the warning is expected to name what was found.
        var named = SpecialFiles.Make(kind, FilePath);
        using var file = new AnalyticsLogFile(FilePath);
        var watch = Stopwatch.StartNew();
        Assert.False(file.Append("one", null));
        Assert.False(file.Append("two", null));
        // Opening something that is not a regular file can wait for another process; the wide
        // limit tells a wait from a slow machine.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "the writer blocked on the path");
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains(named, warning);
        Assert.Equal(2, file.Dropped);
    }

    public static TheoryData<string> SpecialKinds() => new(SpecialFiles.Kinds);
}
