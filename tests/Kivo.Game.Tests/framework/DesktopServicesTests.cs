using System.Text.Json;
using Kivo;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;

namespace Kivo.Game.Tests.framework;

public sealed class DesktopServicesTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("kivo-services-").FullName;
    private readonly CapturingLogSink log = new();

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public async Task AWritableDataDirectoryIsAvailableMadeIfMissingAndLeftClean()
    {
        var data = Path.Combine(root, "new", "data");
        var services = new DesktopCloudServices(data);
        var checkingThread = 0;
        var status = await services.CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
            checkingThread = Environment.CurrentManagedThreadId;
            return t.Result;
        }, TaskScheduler.Default);

        Assert.Equal(DependencyStatus.Available, status);
        Assert.True(Directory.Exists(data));
        Assert.Empty(Directory.EnumerateFileSystemEntries(data));
        Assert.NotEqual(0, checkingThread);
    }

    [Fact]
    public async Task ADataDirectoryThatCannotBeMadeIsReportedWithItsPath()
    {
        var blocker = Path.Combine(root, "file");
        await File.WriteAllTextAsync(blocker, "not a directory");
        var services = new DesktopCloudServices(Path.Combine(blocker, "data"));

        var status = await services.CheckAndFixDependenciesAsync();

        Assert.NotEqual(DependencyStatus.Available, status);
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains(blocker));
    }

    [Fact]
    public void CloudEventsAreWrittenOnlyWhileCollectionIsOn()
    {
        var services = new DesktopCloudServices(root);
        var analytics = (FileCloudAnalytics)services.Analytics;
        analytics.LogEvent("before");
        analytics.SetAnalyticsCollectionEnabled(true);
        analytics.LogEvent("plain");
        analytics.LogEvent("with", [new CloudParameter("level", "3")]);

        var lines = File.ReadAllLines(analytics.Path).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["plain", "with"], lines.Select(l => l.GetProperty("name").GetString()));
        Assert.Equal("3", lines[1].GetProperty("parameters").GetProperty("level").GetString());
        Assert.Equal(2, analytics.EventsWritten);
    }

    [Fact]
    public void AnEventThatCannotBeWrittenIsDroppedWithAWarningAndTheCallerGoesOn()
    {
        var blocker = Path.Combine(root, "analytics");
        File.WriteAllText(blocker, "a file where the analytics folder would go");
        var analytics = (FileCloudAnalytics)new DesktopCloudServices(root).Analytics;
        analytics.SetAnalyticsCollectionEnabled(true);

        analytics.LogEvent("lost");

        Assert.Equal(0, analytics.EventsWritten);
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("'lost'") && m.Contains(analytics.Path));
    }

    [Fact]
    public async Task AnEventWithAValueJsonCannotHoldIsDroppedWithAWarning()
    {
        var sdk = new DesktopSocialSdk(root);
        sdk.Init();
        await sdk.Initialization!;

        sdk.LogAppEvent("broken", float.NaN, null);
        sdk.LogAppEvent("fine", 1f, null);

        var names = File.ReadAllLines(sdk.EventFile).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString());
        Assert.Equal(["fine"], names);
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("'broken'"));
    }

    [Fact]
    public async Task TheSocialSdkInitialisesOnAWorkerAndThenTakesAppEvents()
    {
        var sdk = new DesktopSocialSdk(root);
        Assert.Throws<InvalidOperationException>(() => sdk.LogAppEvent("early", null, null));
        sdk.Init();
        sdk.Init();
        await sdk.Initialization!;
        Assert.True(sdk.IsInitialized);

        sdk.LogAppEvent("rate", 1f, new Dictionary<string, object> { ["stars"] = "5" });
        var line = JsonDocument.Parse(File.ReadAllLines(sdk.EventFile).Single()).RootElement;
        Assert.Equal("rate", line.GetProperty("name").GetString());
        Assert.Equal(1f, line.GetProperty("valueToSum").GetSingle());
        Assert.Equal("5", line.GetProperty("parameters").GetProperty("stars").GetString());
    }

    [Fact]
    public void EveryNewHostPutsTheHeadlessServicesBack()
    {
        using (new HeadlessHost())
        {
            GamePlatform.Cloud = new DesktopCloudServices(root);
            GamePlatform.Social = new DesktopSocialSdk(root);
        }
        using var next = new HeadlessHost();
        Assert.IsType<HeadlessCloudServices>(GamePlatform.Cloud);
        Assert.IsType<MemorySocialSdk>(GamePlatform.Social);
    }
}
