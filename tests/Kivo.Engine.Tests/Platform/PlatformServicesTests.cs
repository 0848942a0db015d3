/*
 * Checks the services a headless host installs in the static PlatformServices: address opening,
 * screen capture, quitting, the data directory and the resources, along with the JSON record
 * helpers. A host is created before each test and resets those services, so the tests read them
 * through PlatformServices and not from the host. They share state of the whole process, including
 * an environment variable, hence the common collection.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;
using Kivo.Tests.Support;

namespace Kivo.Engine.Tests.Platform;

[Collection(ProcessWide.Name)]
public sealed class PlatformServicesTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TempFolder folder = new();

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not an address")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/")]
    [InlineData("/relative/path")]
    public void OnlyWebAddressesAreOpened(string url)
    {
        // The cast relies on the headless host having installed the logging opener, whose Opened
        // list shows that a rejected address was not recorded.
        var opener = (LoggingUrlOpener)PlatformServices.UrlOpener;
        Assert.Throws<ArgumentException>(() => opener.Open(url));
        Assert.Empty(opener.Opened);
    }

    [Fact]
    public void TheHeadlessOpenerLogsTheAddress()
    {
        using var log = new CapturingLogSink();
        PlatformServices.UrlOpener.Open("https://example.org/game?id=1");
        Assert.Contains(log.Messages(LogLevel.Information), m => m.Contains("https://example.org/game?id=1"));
    }

    [Fact]
    public void HeadlessCaptureFailsSayingWhy()
    {
        var e = Assert.Throws<NotSupportedException>(() => PlatformServices.ScreenCapture.CaptureToFile("shot.png"));
        Assert.Contains("headless", e.Message);
    }

    [Fact]
    public void QuitStopsTheRunningWorld()
    {
        PlatformServices.QuitService.Quit();
        // Quitting only sets a flag on the world; the test's process carries on.
        Assert.True(host.World.QuitRequested);
    }

    [Fact]
    public void TheDataDirectoryIsOverridableAndMadeOnDemand()
    {
        var dir = Path.Combine(folder.Path, "nested", "data");
        PlatformServices.DataDirectory = dir;
        // Setting the property must not touch the disk. This check has to come before the next
        // line, because reading the property is what makes the directory.
        Assert.False(Directory.Exists(dir));
        Assert.Equal(dir, PlatformServices.DataDirectory);
        Assert.True(Directory.Exists(dir));
        Assert.Equal(Path.Combine(dir, "settings.json"), ((JsonFileSettingsStore)PlatformServices.Settings).FilePath);
    }

    [Fact]
    public void TheDefaultDataDirectoryFollowsXdgDataHome()
    {
        // The variable belongs to the whole process and is already pointed at a temporary folder
        // for the test run, so the earlier value has to be put back even when an assertion fails.
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", folder.Path);
            Assert.Equal(Path.Combine(folder.Path, "kivo"), DataDirectories.Default());
            // A relative path is ignored, and the result falls back to the ".local/share/kivo"
            // convention.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Assert.EndsWith(Path.Combine(".local", "share", "kivo"), DataDirectories.Default());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }

    [Fact]
    public void ANewHostStartsFromTheHeadlessDefaults()
    {
        PlatformServices.Clipboard.SetText("copied");
        PlatformServices.DataDirectory = folder.Path;
        PlatformServices.Resources.Register("x", "y");
        // The first host is still alive here: creating another is enough to replace the clipboard,
        // data directory and resources changed above.
        using var next = new HeadlessHost();
        Assert.Equal("", PlatformServices.Clipboard.GetText());
        Assert.NotEqual(folder.Path, PlatformServices.DataDirectory);
        Assert.False(PlatformServices.Resources.Exists("x"));
    }

    /// <summary>
    /// Public fields instead of properties, which System.Text.Json skips unless told to include
    /// them; their order here is the order expected in the JSON.
    /// </summary>
    private sealed class Record
    {
        public int nCoins;
        public string? firstTime;
        public float ratio;
        public int[] list = [];
    }

    [Fact]
    public void JsonRecordsKeepFieldsInOrderAndTextReadable()
    {
        var json = JsonRecords.ToJson(new Record { nCoins = 3, firstTime = "12/23/2026 4:33:35 AM+é", ratio = 0.5f, list = [1, 2] });
        Assert.Equal("{\"nCoins\":3,\"firstTime\":\"12/23/2026 4:33:35 AM+é\",\"ratio\":0.5,\"list\":[1,2]}", json);
        var back = JsonRecords.FromJson<Record>(json)!;
        Assert.Equal(3, back.nCoins);
        Assert.Equal([1, 2], back.list);

        var path = folder.File("sub/record.json");
        JsonRecords.WriteFile(path, back);
        Assert.Equal("12/23/2026 4:33:35 AM+é", JsonRecords.ReadFile<Record>(path)!.firstTime);
    }
}
