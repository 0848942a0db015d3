/*
 * Checks that settings written through JsonFileSettingsStore come back from disk unchanged, and
 * that a damaged, unreadable or unwritable file costs no more than it must. The usual pattern is
 * to change one store, save it, and read through a second store opened on the same path, so the
 * compared values have been through the file and not just through memory. Two tests use
 * PlatformServices.Settings instead, where stepping or disposing the host does the saving. Faults
 * come in through AtomicFile.BeforeReplace and PlatformServices.Files, which must be in place
 * before the save or open they are to hit.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;
using Kivo.Tests.Support;

namespace Kivo.Engine.Tests.Platform;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TempFolder folder = new();
    private readonly CapturingLogSink log = new();

    public void Dispose()
    {
        log.Dispose();
        // The host goes before the folder because its disposal can still write settings: a test
        // that points DataDirectory at the folder has its last changes saved there.
        host.Dispose();
        folder.Dispose();
    }

    private string SettingsPath => folder.File("settings.json");

    /// <summary>
    /// Builds a fresh store from the file, so changes that an earlier store holds but has not saved
    /// are invisible to it.
    /// </summary>
    private JsonFileSettingsStore Reopen() => new(SettingsPath);

    /// <summary>
    /// Hard cases for a text format: JSON has no number literal for NaN or infinity, -0 can lose
    /// its sign, and float.Epsilon, the smallest positive float, can round to 0 in a careless
    /// conversion.
    /// </summary>
    public static TheoryData<float> Floats => new() { 0f, -0f, 0.1f, -1.5e-30f, float.MaxValue, float.Epsilon, float.NaN, float.PositiveInfinity };

    [Theory]
    [MemberData(nameof(Floats))]
    public void FloatsSurviveAReopenBitForBit(float value)
    {
        var store = Reopen();
        store.SetFloat("f", value);
        store.Save();
        // Bits are compared because 0f and -0f are equal as floats, so a lost sign would pass an
        // ordinary comparison.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(Reopen().GetFloat("f")));
    }

    [Fact]
    public void EntriesOfEveryTypeSurviveAReopen()
    {
        var store = Reopen();
        store.SetInt("min", int.MinValue);
        // The ends of the int range catch a detour through float, whose 24 bits of precision would
        // turn 2147483647 into 2147483648.
        store.SetInt("max", int.MaxValue);
        store.SetString("text", "Zoë \"quoted\" \n line, +<&> 😀");
        store.SetString("empty", "");
        store.Save();

        var again = Reopen();
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        Assert.Equal("Zoë \"quoted\" \n line, +<&> 😀", again.GetString("text"));
        Assert.True(again.HasKey("empty"));
        Assert.Equal("", again.GetString("empty", "default"));
    }

    [Fact]
    public void EntriesListEveryKeyOnceInKeyOrderWithItsTypedValue()
    {
        var store = Reopen();
        store.SetString("b", "text");
        store.SetFloat("a", 1.5f);
        store.SetInt("c", 3);
        store.SetInt("b", 2); // a key changes type: listed once, with its new value
        store.Save();

        // Written in the order b, a, c, b and expected as a, b, c. The boxed types count too: an
        // int 2 does not equal a float 2.
        Assert.Equal([new("a", 1.5f), new("b", 2), new KeyValuePair<string, object>("c", 3)], Reopen().Entries());
    }

    [Fact]
    public void AKeyHoldsOneTypeAndOtherTypesReadTheDefault()
    {
        var store = Reopen();
        store.SetInt("k", 3);
        store.SetString("k", "three");
        // SetString has replaced the int 3, so the int read falls back to -1 and does not find the
        // stale number.
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal(2.5f, store.GetFloat("k", 2.5f));
        Assert.Equal("three", store.GetString("k"));
        Assert.Equal(7, store.GetInt("missing", 7));
    }

    [Fact]
    public void DeletionsReachTheFile()
    {
        var store = Reopen();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();
        store.DeleteKey("a");
        store.Save();
        Assert.False(Reopen().HasKey("a"));
        Assert.True(Reopen().HasKey("b"));

        store.DeleteAll();
        store.Save();
        Assert.False(Reopen().HasKey("b"));
    }

    [Fact]
    public void AFailureBetweenWriteAndRenameKeepsTheOldFile()
    {
        var store = Reopen();
        store.SetInt("coins", 10);
        store.Save();
        var before = File.ReadAllText(SettingsPath);

        store.SetInt("coins", 99);
        // The hook runs when the new content is written but has not yet taken the place of the
        // settings file, so throwing here acts as a crash between the two steps.
        AtomicFile.BeforeReplace = (_, _) => throw new IOException("power cut");
        Assert.Throws<IOException>(store.Save);

        Assert.Equal(before, File.ReadAllText(SettingsPath));
        Assert.Equal(10, Reopen().GetInt("coins"));
        // One file in the folder means the failed save left no temporary file behind.
        Assert.Single(Directory.GetFiles(folder.Path));

        AtomicFile.BeforeReplace = null;
        // The store still holds 99 after the failure, so saving again is enough. The hook is
        // static and has to be cleared first.
        store.Save();
        Assert.Equal(99, Reopen().GetInt("coins"));
    }

    [Theory]
    [InlineData("{ \"int\": { \"a\": 1 ")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0001garbage")]
    public void AnUnreadableFileIsSetAsideWithAWarningAndDefaultsAreUsed(string content)
    {
        File.WriteAllText(SettingsPath, content);
        var store = Reopen();

        // The truncated case does contain "a" with the value 1, so getting 5 shows that nothing is
        // salvaged from a file that breaks off midway.
        Assert.Equal(5, store.GetInt("a", 5));
        var aside = Assert.Single(folder.FilesStartingWith("settings.json.corrupt-"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(SettingsPath) && m.Contains(aside));

        store.SetInt("a", 6);
        store.Save();
        Assert.Equal(6, Reopen().GetInt("a"));
        // The later save writes a new settings file and must leave the kept copy as it was.
        Assert.Equal(content, File.ReadAllText(aside));
    }

    /// <summary>
    /// Good neighbours placed in each case's "int" section, which must survive the bad entry. Their
    /// values 0 and 1 differ from the fallback 9 used in the reads, so a lost setting cannot pass
    /// for a kept one.
    /// </summary>
    private const string GoodSettings = "\"OPTION_SFX\": 0, \"OPTION_MUSIC\": 1";

    /// <summary>
    /// Each case plants one fault, and its last argument is the name the warning must quote: the
    /// key of a bad value, or the section when the whole section is refused. For the limits,
    /// 4294967296 is 2^32, past int.MaxValue, and 1e39 is past float.MaxValue, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("text where a whole number belongs", "{\"int\": {" + GoodSettings + ", \"bad\": \"x\"}, \"float\": {\"volume\": 0.5}}", "bad")]
    [InlineData("whole number beyond 32 bits", "{\"int\": {" + GoodSettings + ", \"bad\": 4294967296}, \"float\": {\"volume\": 0.5}}", "bad")]
    [InlineData("fraction where a whole number belongs", "{\"int\": {" + GoodSettings + ", \"bad\": 1.5}, \"float\": {\"volume\": 0.5}}", "bad")]
    [InlineData("number beyond a float", "{\"int\": {" + GoodSettings + "}, \"float\": {\"volume\": 0.5, \"bad\": 1e39}}", "bad")]
    [InlineData("list where a number belongs", "{\"int\": {" + GoodSettings + "}, \"float\": {\"bad\": [1], \"volume\": 0.5}}", "bad")]
    [InlineData("null text", "{\"int\": {" + GoodSettings + "}, \"float\": {\"volume\": 0.5}, \"string\": {\"bad\": null}}", "bad")]
    [InlineData("number where a text belongs", "{\"string\": {\"bad\": 5}, \"int\": {" + GoodSettings + "}, \"float\": {\"volume\": 0.5}}", "bad")]
    [InlineData("one key in two sections", "{\"int\": {" + GoodSettings + "}, \"float\": {\"volume\": 0.5}, \"string\": {\"OPTION_SFX\": \"on\"}}", "OPTION_SFX")]
    [InlineData("unknown section", "{\"int\": {" + GoodSettings + "}, \"bool\": {\"x\": true}, \"float\": {\"volume\": 0.5}}", "bool")]
    [InlineData("section that is not key → value", "{\"int\": {" + GoodSettings + "}, \"string\": [\"a\"], \"float\": {\"volume\": 0.5}}", "string")]
    public void OneBadSettingIsDroppedAloneWithOneWarningAndTheFileIsCopiedAsideOnce(string what, string content, string badKey)
    {
        File.WriteAllText(SettingsPath, content);
        var store = Reopen();

        // For the key found in two sections, this means that the int 0 is kept and the text "on"
        // is dropped.
        Assert.Equal((0, 1, 0.5f), (store.GetInt("OPTION_SFX", 9), store.GetInt("OPTION_MUSIC", 9), store.GetFloat("volume", 9f)));
        Assert.False(store.HasKey("bad"), what);
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains($"\"{badKey}\""));
        Assert.DoesNotContain(log.Messages(LogLevel.Error), _ => true);
        var aside = Assert.Single(folder.FilesStartingWith("settings.json.corrupt-"));
        Assert.Equal(content, File.ReadAllText(aside));

        // The cleaned file replaces the original at the next write; later starts find nothing to drop.
        store.FlushPending();
        var again = Reopen();
        Assert.Equal((0, 1, 0.5f), (again.GetInt("OPTION_SFX", 9), again.GetInt("OPTION_MUSIC", 9), again.GetFloat("volume", 9f)));
        Assert.Single(folder.FilesStartingWith("settings.json.corrupt-"));
    }

    /// <summary>
    /// A read fault says nothing about the content, which may be perfectly good. So, unlike a
    /// corrupt file, it is logged as an error, not set aside, and the store keeps its later saves
    /// off the disk.
    /// </summary>
    [Theory]
    [InlineData("permission denied")]
    [InlineData("input/output error")]
    public void AFileThatCannotBeReadIsLeftAsItIsAndNeverWrittenOver(string fault)
    {
        const string content = "{\"int\": {\"OPTION_SFX\": 0}}";
        File.WriteAllText(SettingsPath, content);
        var files = new FaultyFileSystem().Fail(FaultyFileSystem.Operation.Read, "settings.json",
            fault == "permission denied" ? FaultyFileSystem.PermissionDenied : FaultyFileSystem.InputOutputError);
        // Installed after the file is written and before Reopen, so the fault meets the store's
        // own read while the plain File calls of this test still work.
        PlatformServices.Files = files;
        var store = Reopen();

        Assert.Equal(1, store.GetInt("OPTION_SFX", 1));
        Assert.Contains(fault, store.WriteProblem);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(SettingsPath) && m.Contains(fault));
        store.SetInt("OPTION_SFX", 1);
        // Returns without throwing although nothing is written; WriteProblem is where a caller can
        // see why.
        store.Save();
        store.FlushPending();

        Assert.Equal(content, File.ReadAllText(SettingsPath));
        Assert.Empty(folder.FilesStartingWith("settings.json.corrupt-"));
        files.Clear();
        // With the fault lifted, a new store finds the 0 from the file and not the 1 set
        // meanwhile.
        Assert.Equal(0, Reopen().GetInt("OPTION_SFX", 1));
    }

    [Fact]
    public void AFileLargerThanAnySettingsFileIsSetAsideUnread()
    {
        // Well-formed JSON, so size alone gets it refused: MaxFileBytes letters plus 18 characters
        // before and 3 after put it 21 bytes over. It is all ASCII, so its length in characters
        // equals the file length checked below.
        var content = "{\"string\": {\"a\": \"" + new string('x', (int)JsonFileSettingsStore.MaxFileBytes) + "\"}}";
        File.WriteAllText(SettingsPath, content);
        var store = Reopen();
        Assert.Equal("default", store.GetString("a", "default"));
        var aside = Assert.Single(folder.FilesStartingWith("settings.json.corrupt-"));
        Assert.Equal(content.Length, new FileInfo(aside).Length);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("above the limit"));
    }

    [Fact]
    public void TheDefaultStoreLivesInTheDataDirectoryAndIsWrittenAtFrameEndAndShutdown()
    {
        PlatformServices.DataDirectory = folder.Path;
        PlatformServices.Settings.SetInt("OPTION_SFX", 0);
        // Setting a value changes memory only; the write waits for the end of the frame.
        Assert.False(File.Exists(SettingsPath));

        host.Step();
        Assert.Equal(0, Reopen().GetInt("OPTION_SFX", 1));

        PlatformServices.Settings.SetString("late", "x");
        // No frame follows the last change, so shutdown has to save it. The test's own Dispose
        // calls this again, so the host must bear being disposed twice.
        host.Dispose();
        Assert.Equal("x", Reopen().GetString("late"));
    }

    [Fact]
    public void AFailedFrameEndSaveIsLoggedOncePerReasonRetriedAtEachChangeAndItsRecoveryLoggedOnce()
    {
        PlatformServices.DataDirectory = folder.Path;
        var reason = "No space left on device";
        AtomicFile.BeforeReplace = (_, _) => throw new IOException(reason, 28);
        // Changes in several frames, each retried and failing for the same reason.
        for (var i = 0; i < 5; i++)
        {
            PlatformServices.Settings.SetInt("a", i);
            // The second frame brings no change, which also checks that an idle frame adds no
            // further error.
            host.Step(2);
        }
        // The expected wording is not that of the exception, "No space left on device", so the
        // reason is reworded before it is logged.
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("no space left on the disk"));
        Assert.False(File.Exists(SettingsPath));
        Assert.Contains("no space left on the disk", PlatformServices.Settings.WriteProblem);

        // Another reason is said once too.
        reason = "Input/output error";
        AtomicFile.BeforeReplace = (_, _) => throw new IOException(reason, 5);
        PlatformServices.Settings.SetInt("a", 10);
        host.Step();
        PlatformServices.Settings.SetInt("a", 11);
        host.Step();
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("input/output error"));

        AtomicFile.BeforeReplace = null;
        PlatformServices.Settings.SetInt("b", 2);
        host.Step();
        PlatformServices.Settings.SetInt("b", 3);
        host.Step();
        var again = Reopen();
        // 11 was set while saving failed. It reaches the file along with the change to "b",
        // because a failed save keeps its changes in the store.
        Assert.Equal(11, again.GetInt("a"));
        Assert.Equal(3, again.GetInt("b"));
        Assert.Null(PlatformServices.Settings.WriteProblem);
        // Seven changes failed to save, five for one reason and two for the other, giving one
        // error per reason. Two saves then succeeded, yet the recovery is told once.
        Assert.Equal(2, log.Messages(LogLevel.Error).Count());
        Assert.Single(log.Messages(LogLevel.Information), m => m.Contains("saved to") && m.Contains("again"));
    }
}
