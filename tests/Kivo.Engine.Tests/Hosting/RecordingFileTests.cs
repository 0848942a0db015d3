/*
 * Feeds SessionRecording broken, altered and sound recordings and checks either the wording of the
 * refusal or what is read back. Cases that need a real recording take it from one 150-frame
 * session, recorded on first use and shared through a static Lazy, so a test that alters bytes
 * must work on a copy. Byte arrays go straight to Read, while the zip and path cases use a
 * temporary folder and go through Load.
 */
using System.IO.Compression;
using System.Text;
using Kivo.Engine.Hosting.Recording;
using Kivo.Tests.Support;

namespace Kivo.Engine.Tests.Hosting;

/// <summary>What a replay makes of files that are not whole recordings: each refused with a sentence that says what is wrong, nothing more.</summary>
public sealed class RecordingFileTests : IDisposable
{
    private static readonly Lazy<byte[]> Good = new(() =>
    {
        using var session = new RecordedSession();
        var recorder = session.Record();
        session.PlayScript(frames: 150);
        return recorder.Finish("summary frames=150");
    });

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string, string> Damage => new()
    {
        { "empty", "the file is empty, not a recording" },
        { "text", "the file is not a Kivo recording" },
        { "prefix only", "cut short" },
        { "cut in half", "cut short" },
        { "last byte missing", "cut short" },
        { "newer format", "in format 7, newer than this Kivo reads (format 1)" },
        { "older format", "in format 0, older than this Kivo reads (format 1)" },
        { "bytes after its end", "damaged" },
    };

    /// <summary>
    /// Builds the bytes for one row of Damage by its name. An unknown name throws
    /// ArgumentException, and since Assert.Throws accepts only the exact type, a row without a case
    /// here fails instead of passing as a refusal.
    /// </summary>
    private static byte[] Damaged(string how)
    {
        var good = Good.Value;
        return how switch
        {
            "empty" => [],
            "text" => Encoding.UTF8.GetBytes("{ \"not\": \"a recording\" }"),
            "prefix only" => good[..10],
            "cut in half" => good[..(good.Length / 2)],
            "last byte missing" => good[..^1],
            "newer format" => WithFormat(good, 7),
            "older format" => WithFormat(good, 0),
            "bytes after its end" => [.. good, .. "trailing"u8.ToArray()],
            _ => throw new ArgumentException(how),
        };
    }

    /// <summary>
    /// Writes the format number over bytes 8 and 9, low byte first: 7 becomes 07 00. The copy keeps
    /// the shared good recording intact for the other tests.
    /// </summary>
    private static byte[] WithFormat(byte[] file, ushort format)
    {
        var copy = file.ToArray();
        copy[8] = (byte)format;
        copy[9] = (byte)(format >> 8);
        return copy;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileIsRefusedSayingWhatIsWrong(string how, string said)
    {
        var e = Assert.Throws<RecordingException>(() => SessionRecording.Read(Damaged(how)));
        Assert.Contains(said, e.Message);
    }

    [Fact]
    public void AFlippedBitAnywhereIsCaughtAsDamageOrChangesNothing()
    {
        var good = Good.Value;
        var original = SessionRecording.Read(good);
        var unchanged = 0;
        // Every byte of the compressed data, one bit each (the prefix has its own cases above).
        for (var at = 10; at < good.Length; at++)
        {
            var bad = good.ToArray();
            // The bit moves along with the position: byte 10 has bit 2 flipped (mask 4), byte 16
            // has bit 0 (mask 1). This costs one read for each byte and still tries all eight bit
            // places.
            bad[at] ^= (byte)(1 << (at % 8));
            SessionRecording read;
            try
            {
                // Only RecordingException counts as a refusal; any other exception from Read
                // leaves the loop and fails the test.
                read = SessionRecording.Read(bad);
            }
            catch (RecordingException e)
            {
                Assert.Matches("damaged|cut short", e.Message);
                continue;
            }
            // A bit of the compressor's own framing (its window size) can change without changing
            // what it unpacks to; the check sum proves the records are the same.
            unchanged++;
            Assert.Equal((original.FrameCount, original.Summary, original.Checks.Count), (read.FrameCount, read.Summary, read.Checks.Count));
        }
        Assert.True(unchanged < 4, $"{unchanged} flips went unnoticed");
    }

    [Fact]
    public void AGoodFileReadsBackWithItsHeaderAndStartFiles()
    {
        var recording = SessionRecording.Read(Good.Value);

        Assert.Equal(150, recording.FrameCount);
        Assert.Equal(RecordingEnd.Complete, recording.End);
        Assert.Equal(("test", "abc", 5), (recording.Header.GameVersion, recording.Header.Commit, recording.Header.Seed));
        var file = Assert.Single(recording.Header.Files);
        Assert.Equal(("settings.json", "{}"), (file.Name, Encoding.UTF8.GetString(file.Content)));
        Assert.True(recording.Header.MadeBy("test", "abc"));
        Assert.False(recording.Header.MadeBy("test", "abd"));
    }

    [Fact]
    public void AProblemReportsZipIsReadForItsRecordingAndOneWithoutIsRefused()
    {
        var with = Zip("with.zip", ("report.json", "{}"u8.ToArray()), (SessionRecording.ReportEntryName, Good.Value));
        var without = Zip("without.zip", ("report.json", "{}"u8.ToArray()), ("log.txt", "a log"u8.ToArray()));

        Assert.Equal(150, SessionRecording.Load(with).FrameCount);
        var e = Assert.Throws<RecordingException>(() => SessionRecording.Load(without));
        Assert.Contains("holds no recording", e.Message);
    }

    [Theory]
    [InlineData("missing", "there is no file")]
    [InlineData("folder", "is a folder, not a recording")]
    [InlineData("broken zip", "damaged zip archive")]
    [InlineData("named pipe", "is a named pipe (FIFO), not a recording")]
    public void AFileThatCannotBeOpenedIsRefusedByName(string what, string said)
    {
        // On other systems the pipe case passes without checking anything. Opening a pipe to read
        // normally waits for a writer, so a Load that simply opened it would hang here instead of
        // refusing.
        if (what == "named pipe" && !OperatingSystem.IsLinux()) return;
        var path = folder.File("x.kivorec");
        if (what == "folder") Directory.CreateDirectory(path);
        if (what == "named pipe") SpecialFiles.Fifo(path);
        // The bytes open with a zip entry's signature, but no archive follows. The name still ends
        // in .kivorec, so the expected message depends on the content and not on the extension.
        if (what == "broken zip") File.WriteAllBytes(path, [.. "PK\u0003\u0004"u8.ToArray(), 1, 2, 3, 4, 5]);

        var e = Assert.Throws<RecordingException>(() => SessionRecording.Load(path));
        Assert.Contains(said, e.Message);
    }

    private string Zip(string name, params (string Entry, byte[] Bytes)[] entries)
    {
        var path = folder.File(name);
        // Disposal writes the zip's directory, and it runs before the caller receives the path, so
        // the archive is complete when Load opens it.
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (entry, bytes) in entries)
        {
            // Closed on each turn, because an archive in Create mode allows only one entry open
            // for writing at a time.
            using var s = zip.CreateEntry(entry).Open();
            s.Write(bytes);
        }
        return path;
    }
}
