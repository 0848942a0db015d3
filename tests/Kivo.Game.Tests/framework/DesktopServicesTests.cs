/*
 * Checks the desktop cloud services, social SDK and design analytics against a real temporary
 * folder. The event sinks write one JSON object per line, and the tests read the files back
 * through Lines and Names. An event that cannot be written shows up as a warning in the capturing
 * log, not as an exception. The social SDK needs its steps in order: Init, the end of
 * Initialization, then a run of the main thread's dispatcher; StartedSocialSdk does all three for
 * tests that just need a ready SDK.
 */
using System.Text.Json;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;

namespace Kivo.Game.Tests.framework;

public sealed class DesktopServicesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees the files or log messages of
    /// another.
    /// </summary>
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
        // Two levels of this path are missing, so the check has to make the parent folder as well.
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
        // Whatever the check writes to try the folder must be gone again when it reports its
        // status.
        Assert.Empty(Directory.EnumerateFileSystemEntries(data));
        Assert.NotEqual(0, checkingThread);
    }

    [Fact]
    public async Task ADataDirectoryThatCannotBeMadeIsReportedWithItsPath()
    {
        // No folder can be made below a plain file, so this fails on any system without touching
        // access rights. The data path begins with the blocker's path, which is why the warning
        // can be searched for it.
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
        // Collection is still off here, so this event is dropped and not kept for later: the file
        // holds two lines and EventsWritten is 2, not 3.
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
    public void AnEventThatCannotBeWrittenIsDroppedWithAWarningAndTheNextOneIsWrittenOnceTheFolderCanBeMade()
    {
        // A file with the folder's name makes it impossible to create the analytics folder until
        // the file is deleted.
        var blocker = Path.Combine(root, "analytics");
        File.WriteAllText(blocker, "a file where the analytics folder would go");
        var analytics = (FileCloudAnalytics)new DesktopCloudServices(root).Analytics;
        analytics.SetAnalyticsCollectionEnabled(true);

        analytics.LogEvent("lost");
        Assert.Equal(0, analytics.EventsWritten);
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("'lost'") && m.Contains(analytics.Path));

        File.Delete(blocker);
        // The same sink instance is used again, so it must try to make the folder anew and not
        // remember the first failure. The lost event is not written afterwards, as the file holds
        // only "kept".
        analytics.LogEvent("kept");
        Assert.Equal(["kept"], Names(analytics.Path));
    }

    [Fact]
    public async Task AnEventWithAValueJsonCannotHoldIsDroppedWithAWarning()
    {
        var sdk = await StartedSocialSdk();

        // JSON has no number for NaN or infinity. The first call puts one in the value to sum and
        // the second in a parameter, so both places are covered, and the third shows that a bad
        // event leaves the sink usable.
        sdk.LogAppEvent("broken", float.NaN, null);
        sdk.LogAppEvent("broken too", 1f, new Dictionary<string, object> { ["ratio"] = double.PositiveInfinity });
        sdk.LogAppEvent("fine", 1f, null);

        Assert.Equal(["fine"], Names(sdk.EventFile));
        // The search text has an opening quote but no closing one, so it matches both 'broken' and
        // 'broken too'.
        Assert.Equal(2, log.Messages(LogLevel.Warning).Count(m => m.Contains("'broken")));
    }

    [Fact]
    public async Task TheSocialSdkStartsOnAWorkerAfterItsStartUpTimeAndTurnsReadyOnTheMainThread()
    {
        var sdk = new DesktopSocialSdk(root, TimeSpan.FromMilliseconds(30));
        Assert.Throws<InvalidOperationException>(() => sdk.LogAppEvent("early", null, null));
        sdk.Init();
        // A second Init must not start the SDK twice; the single pending action counted below
        // shows that one start was made.
        sdk.Init();
        await sdk.Initialization!;
        // Ready only once the main thread has taken the result.
        Assert.False(sdk.IsInitialized);
        // RunPending returns how many actions it ran. The worker queues the result here, and
        // IsInitialized turns true only when the main thread runs it.
        Assert.Equal(1, PlatformServices.Dispatcher.RunPending());
        Assert.True(sdk.IsInitialized);
        Assert.Throws<ArgumentOutOfRangeException>(() => new DesktopSocialSdk(root, TimeSpan.FromSeconds(-1)));
    }

    [Fact]
    public async Task EachSinkWritesOneCompleteLinePerEventThatCanBeReadWhileTheGameRuns()
    {
        var cloud = (FileCloudAnalytics)new DesktopCloudServices(root).Analytics;
        cloud.SetAnalyticsCollectionEnabled(true);
        var social = await StartedSocialSdk();
        var design = new FileDesignAnalytics(root);
        // One second of slack on each side of the range keeps a rounded time stamp from failing
        // the test.
        var before = DateTime.UtcNow.AddSeconds(-1);

        cloud.LogEvent("ad_rw_shown", [new CloudParameter("place", "hud")]);
        // OneEntryDictionary has to come out in the file just as an ordinary dictionary with that
        // one entry would.
        social.LogAppEvent("ad_rw_shown", 1f, new OneEntryDictionary("place", "hud"));
        social.LogAppEvent("mixed", null, new Dictionary<string, object> { ["n"] = 3, ["ok"] = true, ["s"] = "x" });
        design.LogDesignEvent("ad_rw_shown");

        // Nothing closed: each line is already with the operating system.
        var cloudLine = Lines(cloud.Path).Single();
        Assert.Equal("hud", cloudLine.GetProperty("parameters").GetProperty("place").GetString());
        // A value that was not given is left out of the line altogether, not written as null.
        Assert.False(cloudLine.TryGetProperty("valueToSum", out _));
        Assert.InRange(cloudLine.GetProperty("time").GetDateTime(), before, DateTime.UtcNow.AddSeconds(1));
        // GetDateTime gives the Utc kind only when the text is marked as UTC with a Z, so this
        // checks the written format as well as the time.
        Assert.Equal(DateTimeKind.Utc, cloudLine.GetProperty("time").GetDateTime().Kind);

        var socialLines = Lines(social.EventFile).ToList();
        Assert.Equal(1f, socialLines[0].GetProperty("valueToSum").GetSingle());
        Assert.Equal("hud", socialLines[0].GetProperty("parameters").GetProperty("place").GetString());
        // Parameter values keep their own JSON types: 3 is a number, true a boolean and "x" a
        // string.
        var mixed = socialLines[1].GetProperty("parameters");
        Assert.Equal((3, true, "x"), (mixed.GetProperty("n").GetInt32(), mixed.GetProperty("ok").GetBoolean(), mixed.GetProperty("s").GetString()));

        var designLine = Lines(design.Path).Single();
        Assert.Equal("ad_rw_shown", designLine.GetProperty("name").GetString());
        Assert.False(designLine.TryGetProperty("parameters", out _));
        Assert.Equal(Path.Combine(root, "analytics", FileDesignAnalytics.FILE_NAME), design.Path);
    }

    private async Task<DesktopSocialSdk> StartedSocialSdk()
    {
        var sdk = new DesktopSocialSdk(root);
        sdk.Init();
        await sdk.Initialization!;
        PlatformServices.Dispatcher.RunPending();
        return sdk;
    }

    /// <summary>
    /// A line cut off in the middle would make JsonDocument.Parse throw, so reading a file this way
    /// also checks that each line is complete.
    /// </summary>
    private static IEnumerable<JsonElement> Lines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement);

    private static IEnumerable<string?> Names(string path) => Lines(path).Select(l => l.GetProperty("name").GetString());

    [Fact]
    public void EveryNewHostPutsTheHeadlessServicesBack()
    {
        using (new HeadlessHost())
        {
            // These slots are static and outlive the host, so without a reset a later test would
            // write real files through them.
            GamePlatform.Cloud = new DesktopCloudServices(root);
            GamePlatform.Social = new DesktopSocialSdk(root);
            GamePlatform.DesignAnalytics = new FileDesignAnalytics(root);
        }
        using var next = new HeadlessHost();
        Assert.IsType<HeadlessCloudServices>(GamePlatform.Cloud);
        Assert.IsType<MemorySocialSdk>(GamePlatform.Social);
        Assert.IsType<MemoryDesignAnalytics>(GamePlatform.DesignAnalytics);
    }
}
