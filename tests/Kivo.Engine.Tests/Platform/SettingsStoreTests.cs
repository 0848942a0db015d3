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
        host.Dispose();
        folder.Dispose();
    }

    private string SettingsPath => folder.File("settings.json");

    private JsonFileSettingsStore Reopen() => new(SettingsPath);

    public static TheoryData<float> Floats => new() { 0f, -0f, 0.1f, -1.5e-30f, float.MaxValue, float.Epsilon, float.NaN, float.PositiveInfinity };

    [Theory]
    [MemberData(nameof(Floats))]
    public void FloatsSurviveAReopenBitForBit(float value)
    {
        var store = Reopen();
        store.SetFloat("f", value);
        store.Save();
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(Reopen().GetFloat("f")));
    }

    [Fact]
    public void EntriesOfEveryTypeSurviveAReopen()
    {
        var store = Reopen();
        store.SetInt("min", int.MinValue);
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

        Assert.Equal([new("a", 1.5f), new("b", 2), new KeyValuePair<string, object>("c", 3)], Reopen().Entries());
    }

    [Fact]
    public void AKeyHoldsOneTypeAndOtherTypesReadTheDefault()
    {
        var store = Reopen();
        store.SetInt("k", 3);
        store.SetString("k", "three");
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
        AtomicFile.BeforeReplace = (_, _) => throw new IOException("power cut");
        Assert.Throws<IOException>(store.Save);

        Assert.Equal(before, File.ReadAllText(SettingsPath));
        Assert.Equal(10, Reopen().GetInt("coins"));
        Assert.Single(Directory.GetFiles(folder.Path));

        AtomicFile.BeforeReplace = null;
        store.Save();
        Assert.Equal(99, Reopen().GetInt("coins"));
    }

    [Theory]
    [InlineData("{ \"int\": { \"a\": 1 ")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"int\":{\"a\":\"not a number\"}}")]
    [InlineData("{\"string\":{\"a\":null}}")]
    [InlineData("\u0000\u0001garbage")]
    public void AnUnreadableFileIsSetAsideWithAWarningAndDefaultsAreUsed(string content)
    {
        File.WriteAllText(SettingsPath, content);
        var store = Reopen();

        Assert.Equal(5, store.GetInt("a", 5));
        var aside = Assert.Single(folder.FilesStartingWith("settings.json.corrupt-"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(SettingsPath) && m.Contains(aside));

        store.SetInt("a", 6);
        store.Save();
        Assert.Equal(6, Reopen().GetInt("a"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void TheDefaultStoreLivesInTheDataDirectoryAndIsWrittenAtFrameEndAndShutdown()
    {
        PlatformServices.DataDirectory = folder.Path;
        PlatformServices.Settings.SetInt("OPTION_SFX", 0);
        Assert.False(File.Exists(SettingsPath));

        host.Step();
        Assert.Equal(0, Reopen().GetInt("OPTION_SFX", 1));

        PlatformServices.Settings.SetString("late", "x");
        host.Dispose();
        Assert.Equal("x", Reopen().GetString("late"));
    }

    [Fact]
    public void AFailedFrameEndSaveIsLoggedOnceAndRetriedAtTheNextChange()
    {
        PlatformServices.DataDirectory = folder.Path;
        PlatformServices.Settings.SetInt("a", 1);
        AtomicFile.BeforeReplace = (_, _) => throw new IOException("disk full");
        host.Step(3);
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("disk full"));
        Assert.False(File.Exists(SettingsPath));

        AtomicFile.BeforeReplace = null;
        PlatformServices.Settings.SetInt("b", 2);
        host.Step();
        var again = Reopen();
        Assert.Equal(1, again.GetInt("a"));
        Assert.Equal(2, again.GetInt("b"));
    }
}
