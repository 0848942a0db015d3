/*
 * Tests the player profile through its whole life on disk: first start, encrypted save, restart,
 * and recovery from damaged files. Profile.Instance loads when first used, so a test must put its
 * file in place before touching it. Setters only mark a save as due; the next host frame, or
 * shutdown at a restart, writes it by way of a temporary file and a rename. The
 * AtomicFile.BeforeReplace hook sits between those two steps and lets tests count writes or make
 * one fail. Log messages are captured to check that repairs and failures are reported.
 */
using System.Globalization;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;
using Kivo.Tests.Support;

namespace Kivo.Game.Tests.persistence;

public sealed class ProfileTests : IDisposable
{
    /// <summary>
    /// Declared before the game so that it already listens while the host starts, and disposed
    /// after it so that shutdown messages are caught too.
    /// </summary>
    private readonly CapturingLogSink log = new();
    private readonly RestartableHost game = new();

    public void Dispose()
    {
        game.Dispose();
        log.Dispose();
    }

    private HeadlessHost host => game.Host;
    private TempFolder folder => game.Folder;
    private string SavePath => folder.File("save.dat");

    private void Restart() => game.Restart();

    /// <summary>
    /// Works only for files written under the default pass phrase; the test that sets another one
    /// decrypts by itself.
    /// </summary>
    private static string Decrypted(string path) => Security.Decrypt(File.ReadAllText(path), Profile.DEFAULT_PASSPHASE);

    [Fact]
    public void AFirstStartMakesAFreshProfileWrittenInTheNextFrame()
    {
        var profile = Profile.Instance;
        Assert.Equal((1, 0, 0, 0), (profile.Level, profile.CoinAmount, profile.KeyAmount, profile.PlayCount));
        Assert.InRange(profile.FirstOpenTime, DateTime.Now.AddMinutes(-1), DateTime.Now.AddSeconds(1));
        // Loading alone writes nothing; the file appears with the first frame.
        Assert.False(File.Exists(SavePath));

        host.Step();

        var json = Decrypted(SavePath);
        // Pins the names and order of the fields as well as their values, since existing saves
        // depend on this form.
        Assert.Matches("^\\{\"nCoins\":0,\"level\":1,\"playCount\":0,\"keyCount\":0,\"firstTime\":\"[^\"]+\"\\}$", json);
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.Contains("save"));
    }

    [Fact]
    public void CoinsAndLevelSurviveARestart()
    {
        Profile.Instance.CoinAmount = 524;
        Profile.Instance.Level = 4;
        // Taken as raw text, so the later comparison proves that the string is carried over
        // unchanged and not parsed and formatted again.
        var first = Profile.Instance.data!.firstTime;
        host.Step();

        Restart();

        Assert.Equal(524, Profile.Instance.CoinAmount);
        Assert.Equal(4, Profile.Instance.Level);
        Assert.Equal(first, Profile.Instance.data!.firstTime);
        // A clean load must not mark the profile as changed, or each start would rewrite the file.
        Assert.False(Profile.Instance.SavePending);
    }

    [Fact]
    public void AChangeInTheLastFrameIsWrittenAtShutdown()
    {
        _ = Profile.Instance;
        host.Step();
        // No frame follows this change, so only the shutdown inside Restart can write it.
        Profile.Instance.CoinAmount = 42;

        Restart();

        Assert.Equal(42, Profile.Instance.CoinAmount);
    }

    [Fact]
    public void ChangesWithinOneFrameAreWrittenByOneSave()
    {
        _ = Profile.Instance;
        // Gets the fresh profile's own first save out of the way before the hook starts counting.
        host.Step();
        var writes = 0;
        AtomicFile.BeforeReplace = (_, target) => { if (target == SavePath) writes++; };
        Profile.Instance.CoinAmount = 1;
        Profile.Instance.CoinAmount = 2;
        Profile.Instance.KeyAmount = 3;
        // Three frames for three changes: the first frame writes them together and the other two
        // find nothing due.
        host.Step(3);
        Assert.Equal(1, writes);

        // Assigning the same value still makes a save due, which brings the count to 2.
        Profile.Instance.PlayCount = Profile.Instance.PlayCount;
        host.Step();
        Assert.Equal(2, writes);
    }

    [Fact]
    public void VipIsNeverSavedAndCausesNoWrite()
    {
        _ = Profile.Instance;
        host.Step();
        var writes = 0;
        // Counts a replace of whatever file, not just the save, so a write of VIP elsewhere
        // through AtomicFile would show as well.
        AtomicFile.BeforeReplace = (_, _) => writes++;
        Profile.Instance.VIP = true;
        host.Step(2);
        Assert.Equal(0, writes);

        Restart();
        Assert.False(Profile.Instance.VIP);
    }

    private const string FirstStart = "1/2/2025 3:04:05 PM";

    /// <summary>A record with the first four fields as given (JSON values) and the first start above.</summary>
    private static string Record(string coins, string level, string plays, string keys, string firstTime = "\"" + FirstStart + "\"") =>
        $"{{\"nCoins\":{coins},\"level\":{level},\"playCount\":{plays},\"keyCount\":{keys},\"firstTime\":{firstTime}}}";

    /// <summary>
    /// Each row holds a label, the record, the expected "coins level plays keys" and the fields
    /// that fail to read. A bad field falls back to its fresh value, 1 for level and 0 for the
    /// counts, while its neighbours are kept: 3000000000 does not fit an int, so "0 7 3 2" remains.
    /// Values go into the JSON as they stand, so text needs its own quotes.
    /// </summary>
    public static TheoryData<string, string, string, string[]> PartlyReadableSaves => new()
    {
        { "coins as text", Record("\"12\"", "7", "3", "2"), "0 7 3 2", ["nCoins"] },
        { "coins beyond 32 bits", Record("3000000000", "7", "3", "2"), "0 7 3 2", ["nCoins"] },
        { "level a fraction", Record("40", "2.5", "3", "2"), "40 1 3 2", ["level"] },
        { "plays null", Record("40", "7", "null", "2"), "40 7 0 2", ["playCount"] },
        { "keys a word", Record("40", "7", "3", "true"), "40 7 3 0", ["keyCount"] },
        { "two bad fields", Record("\"lots\"", "{}", "3", "2"), "0 1 3 2", ["nCoins", "level"] },
        { "first start a number", Record("40", "7", "3", "2", "12"), "40 7 3 2", ["firstTime"] },
    };

    [Theory]
    [MemberData(nameof(PartlyReadableSaves))]
    public void ASaveWithBadFieldsKeepsEveryFieldThatReadsWellAndIsSetAsideOnce(string kind, string record, string expected, string[] badFields)
    {
        // The encrypted text is kept because the copy set aside must match it exactly.
        var content = Security.Encrypt(record, Profile.DEFAULT_PASSPHASE);
        File.WriteAllText(SavePath, content);
        var p = Profile.Instance;
        Assert.Equal(expected, $"{p.CoinAmount} {p.Level} {p.PlayCount} {p.KeyAmount}");
        foreach (var field in badFields)
            Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains(SavePath) && m.Contains(field + " held"));
        var firstTimeBad = badFields.Contains("firstTime");
        // A first start that reads well must come through untouched; the one bad case has no old
        // text to compare with.
        if (!firstTimeBad) Assert.Equal(FirstStart, p.data!.firstTime);

        host.Step();
        var aside = Assert.Single(folder.FilesStartingWith("save.dat.corrupt-"));
        Assert.Equal(content, File.ReadAllText(aside));
        var written = Decrypted(SavePath);
        // A first start that could not be read must be replaced before saving, not written as
        // null.
        Assert.DoesNotContain("\"firstTime\":null", written);
        if (!firstTimeBad) Assert.Contains(FirstStart, written);

        // The mended file reads whole: nothing more is set aside.
        Restart();
        Assert.Equal(expected, $"{Profile.Instance.CoinAmount} {Profile.Instance.Level} {Profile.Instance.PlayCount} {Profile.Instance.KeyAmount}");
        host.Step();
        Assert.Single(folder.FilesStartingWith("save.dat.corrupt-"));
        // The label only names the case; this line puts the parameter to use.
        Assert.True(kind.Length > 0);
    }

    /// <summary>
    /// These fields have the right type but an impossible value, so each is raised to its lowest
    /// valid one: level -3 becomes 1 and -40 coins become 0. Unlike a field of the wrong type, this
    /// does not set the file aside.
    /// </summary>
    [Theory]
    [InlineData("{\"nCoins\":5,\"level\":-3,\"playCount\":0,\"keyCount\":0}", "level", "5 1 0 0")]
    [InlineData("{\"nCoins\":5,\"level\":0,\"playCount\":2,\"keyCount\":1}", "level", "5 1 2 1")]
    [InlineData("{\"nCoins\":-40,\"level\":3,\"playCount\":2,\"keyCount\":1}", "nCoins", "0 3 2 1")]
    [InlineData("{\"nCoins\":5,\"level\":3,\"playCount\":-1,\"keyCount\":-7}", "keyCount", "5 3 0 0")]
    public void AFieldOutOfRangeIsBroughtIntoRangeWithAWarningAndSaved(string record, string field, string expected)
    {
        File.WriteAllText(SavePath, Security.Encrypt(record, Profile.DEFAULT_PASSPHASE));
        var p = Profile.Instance;
        Assert.Equal(expected, $"{p.CoinAmount} {p.Level} {p.PlayCount} {p.KeyAmount}");
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(SavePath) && m.Contains(field));

        host.Step();
        Restart();
        Assert.Equal(expected, $"{Profile.Instance.CoinAmount} {Profile.Instance.Level} {Profile.Instance.PlayCount} {Profile.Instance.KeyAmount}");
        Assert.Empty(folder.FilesStartingWith("save.dat.corrupt-"));
        // Saved without a first start, the mend gives it one and it is kept from then on.
        Assert.NotNull(Profile.Instance.data!.firstTime);
    }

    /// <summary>
    /// Coins of -5 and level 0 both force a mend, and saving that mend must not restamp the first
    /// start.
    /// </summary>
    [Fact]
    public void TheFirstStartIsKeptThroughTheMendOfAFieldOutOfRange()
    {
        File.WriteAllText(SavePath, Security.Encrypt(Record("-5", "0", "2", "1"), Profile.DEFAULT_PASSPHASE));
        Assert.Equal(FirstStart, Profile.Instance.data!.firstTime);
        host.Step();
        Assert.Contains($"\"firstTime\":\"{FirstStart}\"", Decrypted(SavePath));
        Restart();
        Assert.Equal(FirstStart, Profile.Instance.data!.firstTime);
    }

    /// <summary>
    /// Each row is a file that yields no record at all, failing at a different stage: size, Base64,
    /// decryption or the shape of the JSON.
    /// </summary>
    public static TheoryData<string, string> UnreadableFiles()
    {
        var good = Security.Encrypt("{\"nCoins\":77,\"level\":2,\"playCount\":0,\"keyCount\":0,\"firstTime\":\"\"}", Profile.DEFAULT_PASSPHASE);
        // The damage is done to the decoded bytes and encoded again, so the text stays valid
        // Base64 and the failure has to come from a later step.
        var bytes = Convert.FromBase64String(good);
        var tampered = (byte[])bytes.Clone();
        tampered[70] ^= 0x01;
        tampered[^1] ^= 0x40;
        return new()
        {
            { "tampered", Convert.ToBase64String(tampered) },
            { "truncated", good[..(good.Length / 2)] },
            { "not Base64", "this is not a save file" },
            { "wrong pass phrase", Security.Encrypt("{\"nCoins\":77}", "another phrase") },
            { "not the record", Security.Encrypt("[1,2,3]", Profile.DEFAULT_PASSPHASE) },
            { "null record", Security.Encrypt("null", Profile.DEFAULT_PASSPHASE) },
            { "empty file", "" },
            { "larger than a save can be", new string('A', (int)Profile.MAX_SAVE_BYTES + 4) },
        };
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void AnUnreadableFileGivesAFreshProfileAndIsSetAsideBeforeTheFirstSave(string kind, string content)
    {
        // Written before the first use of Profile.Instance, which is when the file is read.
        File.WriteAllText(SavePath, content);

        Assert.Equal(0, Profile.Instance.CoinAmount);
        Assert.Equal(1, Profile.Instance.Level);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(SavePath) && m.Contains("unreadable"));
        // Loading leaves the bad file where it is; it is set aside only when the first save is
        // about to replace it.
        Assert.Equal(content, File.ReadAllText(SavePath));

        host.Step();

        var aside = Assert.Single(folder.FilesStartingWith("save.dat.corrupt-"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(aside));
        Assert.Contains("\"level\":1", Decrypted(SavePath));
        Assert.True(kind.Length > 0);
    }

    [Fact]
    public void AFailureBetweenWriteAndRenameLeavesTheOldFileIntactAndTheChangeDue()
    {
        Profile.Instance.CoinAmount = 10;
        host.Step();
        var before = File.ReadAllText(SavePath);

        // Throws once the temporary file is written but before it takes the place of the save, as
        // if the process had died there.
        AtomicFile.BeforeReplace = (_, _) => throw new IOException("killed between write and rename");
        Profile.Instance.CoinAmount = 999;
        host.Step();

        Assert.Equal(before, File.ReadAllText(SavePath));
        // The failed attempt must also clear away its own temporary file.
        Assert.Empty(folder.FilesStartingWith(".save.dat"));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("killed"));
        // The change stays due after a failure, so a later save can still write it.
        Assert.True(Profile.Instance.SavePending);
        // The hook has to be cleared before the restart, because the shutdown save would otherwise
        // fail in the same way and lose the 999.
        AtomicFile.BeforeReplace = null;
        Restart();
        Assert.Equal(999, Profile.Instance.CoinAmount);
    }

    // A process id that no process has (above any pid_max).
    private const int GonePid = 999_999_999;

    /// <summary>
    /// A leftover is kept only if its process still runs and the file is recent, since another
    /// instance may be in the middle of a save. An hour's age overrides a running process, as a
    /// process id can be reused. In these rows pid 0 stands for the test's own process.
    /// </summary>
    [Theory]
    [InlineData("of a process that has ended", GonePid, 0, false)]
    [InlineData("of a process that has ended, an hour old", GonePid, 60, false)]
    [InlineData("of a running process, written now", 0, 0, true)]
    [InlineData("of a running process, an hour old", 0, 60, false)]
    public void TemporaryFilesLeftByAKilledSaveAreRemovedAtTheNextStart(string which, int pid, int minutesOld, bool kept)
    {
        // The process id is part of the file name, which is how the cleanup can tell whose
        // leftover it is.
        var temp = folder.File($".save.dat.{(pid == 0 ? Environment.ProcessId : pid)}.abc.tmp");
        File.WriteAllText(temp, "half a save");
        File.SetLastWriteTimeUtc(temp, DateTime.UtcNow.AddMinutes(-minutesOld));

        // The first use of the profile triggers the cleanup; no frame or save is needed.
        _ = Profile.Instance;

        Assert.True(File.Exists(temp) == kept, which);
    }

    [Fact]
    public void AnUnusableDataDirectoryGivesAWorkingProfileInMemoryAndSaysSo()
    {
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the data directory should be");
        // Settings are given a file in the usable folder, so the profile's save is what meets the
        // blocked path.
        PlatformServices.Settings = new JsonFileSettingsStore(folder.File("settings.json"));
        PlatformServices.DataDirectory = blocker;

        Profile.Instance.CoinAmount = 5;
        host.Step();

        // The failed save must not undo the change in memory, so play can go on without a working
        // folder.
        Assert.Equal(5, Profile.Instance.CoinAmount);
        Assert.Contains("data directory cannot be used", Profile.Instance.SaveProblem);
        Assert.Contains("--data-dir", Profile.Instance.SaveProblem);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("Progress cannot be saved") && m.Contains("not-a-folder"));
        Assert.Equal("a file where the data directory should be", File.ReadAllText(blocker));
    }

    [Fact]
    public void ThePassPhraseIsASettingWithTheBuiltInDefault()
    {
        // Stored before the profile is first used, so that loading and saving both see the same
        // phrase.
        PlatformServices.Settings.SetString(Profile.PASSPHASE_SETTING, "another one");
        Profile.Instance.CoinAmount = 3;
        host.Step();
        Assert.Contains("\"nCoins\":3", Security.Decrypt(File.ReadAllText(SavePath), "another one"));

        // With the entry gone, the property falls back to the built-in phrase without a restart.
        PlatformServices.Settings.DeleteKey(Profile.PASSPHASE_SETTING);
        Assert.Equal("Qorv5860", Profile.PASSPHASE);
    }

    public static TheoryData<string, string> Cultures => new()
    {
        // Files written under the usual month-first form open under any culture through the
        // invariant fallback; a file read under the culture it was written in always opens.
        { "en-US", "de-DE" },
        { "en-US", "ja-JP" },
        { "en-US", "ru-RU" },
        { "de-DE", "de-DE" },
        { "en-GB", "en-GB" },
    };

    [Theory]
    [MemberData(nameof(Cultures))]
    public void TheFirstStartTimeReadsBackUnderAnotherCulture(string writer, string reader)
    {
        // The culture belongs to the thread and would leak into later tests, so the finally block
        // puts it back even when an assert fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Day 24 cannot be a month, so text like 3/24/2026 has no day-first reading and must
            // reach the fallback. Hour 17 shows whether the afternoon marker is honoured, since
            // losing it would give 5.
            var moment = new DateTime(2026, 3, 24, 17, 5, 9, DateTimeKind.Local);
            CultureInfo.CurrentCulture = new CultureInfo(writer);
            var text = Profile.FormatFirstTime(moment);
            CultureInfo.CurrentCulture = new CultureInfo(reader);
            Profile.Instance.data!.firstTime = text;
            var read = Profile.Instance.FirstOpenTime;
            // Day and month may swap between cultures that order them differently, but the
            // moment must not silently become "now".
            Assert.Equal(2026, read.Year);
            Assert.Equal((17, 5, 9), (read.Hour, read.Minute, read.Second));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// An hour of -1 marks text that cannot be parsed, for which the current time is expected.
    /// </summary>
    [Theory]
    [InlineData("2026-03-24T17:05:09.0000000", 17)]
    [InlineData("not a date", -1)]
    [InlineData("", -1)]
    public void OtherFirstStartFormsParseOrFallBackToNow(string text, int hour)
    {
        Profile.Instance.data!.firstTime = text;
        var read = Profile.Instance.FirstOpenTime;
        if (hour >= 0) Assert.Equal(new DateTime(2026, 3, 24, hour, 5, 9), read);
        else Assert.InRange(read, DateTime.Now.AddMinutes(-1), DateTime.Now.AddSeconds(1));
    }

    [Fact]
    public void ASymlinkedSaveIsWrittenThroughToItsTargetAndStaysALink()
    {
        using var synced = new TempFolder();
        var target = synced.File("save.dat");
        File.WriteAllText(target, Security.Encrypt(Record("40", "3", "1", "0"), Profile.DEFAULT_PASSPHASE));
        // The link must exist before the profile loads, so that both the read and the later write
        // go through it.
        File.CreateSymbolicLink(SavePath, target);

        Assert.Equal(40, Profile.Instance.CoinAmount);
        Profile.Instance.CoinAmount = 41;
        host.Step();

        // A rename onto the link itself would leave a plain file here, and LinkTarget would be
        // null.
        Assert.Equal(target, new FileInfo(SavePath).LinkTarget);
        Assert.Contains("\"nCoins\":41", Decrypted(target));
        // The temporary file was made beside the target, so the rename never crossed folders.
        Assert.Empty(synced.FilesStartingWith(".save.dat"));
        Assert.Empty(folder.FilesStartingWith(".save.dat"));
        Restart();
        Assert.Equal(41, Profile.Instance.CoinAmount);
    }
}
