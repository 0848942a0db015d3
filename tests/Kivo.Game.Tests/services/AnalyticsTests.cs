/*
 * Checks how the Analytics singleton hands each game event to three services: a design service
 * that gets names at once, and a cloud and a social service whose events queue until they are
 * ready. The constructor puts in-memory services into GamePlatform before a test logs anything.
 * GameManager.ServicesOK opens the cloud side and social.FinishInit the social side; the queues
 * then empty on the next host.Step, or for the cloud on the next logged event. Tests compare the
 * names, order, parameters and drop counts that come out.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;

namespace Kivo.Game.Tests.services;

public sealed class AnalyticsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly CapturingLogSink log = new();
    private readonly ScriptedCloud cloud = new();
    /// <summary>
    /// HoldInit keeps the Init call in the constructor from completing, so a test chooses with
    /// FinishInit when the SDK becomes ready.
    /// </summary>
    private readonly MemorySocialSdk social = new() { HoldInit = true };
    private readonly MemoryDesignAnalytics design = new();

    public AnalyticsTests()
    {
        GamePlatform.Cloud = cloud;
        GamePlatform.Social = social;
        GamePlatform.DesignAnalytics = design;
        social.Init();
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>Cloud analytics that collect everything and reject the event names listed.</summary>
    private sealed class ScriptedCloud : ICloudServices, ICloudAnalytics
    {
        /// <summary>
        /// In order of arrival; null parameters mark a call to the name-only overload.
        /// </summary>
        public readonly List<(string Name, CloudParameter[]? Parameters)> Events = new();
        public readonly HashSet<string> Rejected = new();

        public ICloudAnalytics Analytics => this;
        public bool CollectionEnabled => true;
        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);
        public void SetAnalyticsCollectionEnabled(bool enabled) { }
        public void LogEvent(string name) => Add(name, null);
        public void LogEvent(string name, CloudParameter[] parameters) => Add(name, parameters);

        private void Add(string name, CloudParameter[]? parameters)
        {
            // Throws before the event is recorded, so a rejected name never shows up in Events.
            if (Rejected.Contains(name)) throw new InvalidOperationException($"quota exceeded for {name}");
            Events.Add((name, parameters));
        }
    }

    /// <summary>
    /// A property and not a field, so the singleton is not reached for before the constructor has
    /// installed the services.
    /// </summary>
    private static Analytics Analytics => Kivo.Analytics.Instance;

    private IEnumerable<string> CloudNames => cloud.Events.Select(e => e.Name);

    private IEnumerable<string> SocialNames => social.Events.Select(e => e.Name);

    [Fact]
    public void TheSecondSdkIsInitialisedAtCreationAndTakesEveryEventAtOnceByNameOnly()
    {
        Analytics.LogEvent("ad_fs_shown");
        Analytics.LogEvent("ad_rw_shown", "place", "hud");

        Assert.Equal(1, design.InitCalls);
        Assert.Equal(["ad_fs_shown", "ad_rw_shown"], design.Events);
        Assert.Empty(cloud.Events);
        Assert.Empty(social.Events);
        // Counts logged events once each, not once for each service that receives them.
        Assert.Equal(2, Analytics.EventsLogged);
    }

    [Fact]
    public void EventsWaitForEachServiceAndArriveInTheOrderTheyWereLogged()
    {
        Analytics.LogEvent("a");
        Analytics.LogEvent("b", "place", "hud");
        // Frames alone must not empty the queue while the service is not ready.
        host.Step(3);
        Assert.Empty(cloud.Events);
        Assert.Equal(2, Analytics.CloudEventsQueued);

        GameManager.ServicesOK = true;
        // Logged in the same frame the flag came up, before the frame's drain: still after a and b.
        Analytics.LogEvent("c");
        // No frame has run since the flag came up, so logging c must itself have emptied the queue
        // first; sending c straight away would have put it before a and b.
        Assert.Equal(["a", "b", "c"], CloudNames);
        Analytics.LogEvent("d");
        host.Step();
        Assert.Equal(["a", "b", "c", "d"], CloudNames);
        // The parameter logged with b has to survive the wait in the queue, while a stays a
        // name-only event.
        Assert.Equal(new CloudParameter("place", "hud"), Assert.Single(cloud.Events[1].Parameters!));
        Assert.Null(cloud.Events[0].Parameters);

        // The social SDK is still starting: all four wait, then go in one frame, in order.
        Assert.Empty(social.Events);
        social.FinishInit();
        host.Step();
        Assert.Equal(["a", "b", "c", "d"], SocialNames);
        Assert.Equal(0, Analytics.SocialEventsQueued);
    }

    /// <summary>
    /// A null value is expected in just one of the four combinations: no parameter and a ready SDK.
    /// Waiting in the queue or having a parameter each lead to a value of 1.
    /// </summary>
    public static TheoryData<bool, bool, float?> ValueToSumCases => new()
    {
        // with a parameter, social SDK ready at the call, value to sum it carries
        { false, true, null },
        { false, false, 1f },
        { true, true, 1f },
        { true, false, 1f },
    };

    [Theory]
    [MemberData(nameof(ValueToSumCases))]
    public void OnlyANameOnlyEventSentAtOnceCarriesNoValueToSum(bool withParameter, bool readyAtCall, float? expected)
    {
        if (readyAtCall) social.FinishInit();
        if (withParameter) Analytics.LogEvent("ad_rw_watched", "place", "hud");
        else Analytics.LogEvent("ad_fs_shown");
        // For the rows that were not ready, this comes after the event was queued, so the next
        // step sends it from the queue.
        social.FinishInit();
        host.Step();

        var sent = Assert.Single(social.Events);
        Assert.Equal(expected, sent.ValueToSum);
        if (withParameter) Assert.Equal("hud", sent.Parameters!["place"]);
        else Assert.Null(sent.Parameters);
    }

    [Fact]
    public void ACloudErrorCostsOnlyItsOwnEventAndIsLogged()
    {
        // The rejected event sits in the middle of the queue, which shows that the drain carries
        // on past the exception.
        cloud.Rejected.Add("second");
        Analytics.LogEvent("first");
        Analytics.LogEvent("second", "id", "7");
        Analytics.LogEvent("third");
        GameManager.ServicesOK = true;
        host.Step();

        Assert.Equal(["first", "third"], CloudNames);
        Assert.Equal(Kivo.Analytics.CLOUD_ERROR_PREFIX + "quota exceeded for second", Assert.Single(log.Messages(LogLevel.Error)));

        // The same when the service is ready at the call: the caller never sees the error.
        Analytics.LogEvent("second");
        Analytics.LogEvent("fourth");
        Assert.Equal(["first", "third", "fourth"], CloudNames);
        Assert.Equal(2, log.Messages(LogLevel.Error).Count());
        // The design service receives all five, including both attempts at the name the cloud
        // rejected.
        Assert.Equal(5, design.Events.Count);
    }

    /// <summary>
    /// True sends both events directly, false sends them through the queues; apart from the
    /// name-only event's value to sum, the outcome must be the same.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AGameEventWithSeveralParametersReachesEachServiceAsAOneParameterEventWould(bool readyAtCall)
    {
        if (readyAtCall)
        {
            GameManager.ServicesOK = true;
            social.FinishInit();
        }
        // Each tuple converts to an EventParameter holding text: 61.23456 is rounded to 61.235,
        // and true becomes lower-case.
        Analytics.LogEvent("level_complete", ("level", 3), ("seconds", 61.23456), ("coins", "40"), ("first", true));
        Analytics.LogEvent("session_start", []);
        GameManager.ServicesOK = true;
        social.FinishInit();
        host.Step();

        Assert.Equal(["level_complete", "session_start"], design.Events);
        Assert.Equal(["level", "seconds", "coins", "first"], cloud.Events[0].Parameters!.Select(p => p.Name));
        // Numbers in the invariant culture, at most three decimals; no parameters is a name-only event.
        Assert.Equal(["3", "61.235", "40", "true"], cloud.Events[0].Parameters!.Select(p => p.Value));
        Assert.Null(cloud.Events[1].Parameters);
        var sent = social.Events[0];
        Assert.Equal(1f, sent.ValueToSum);
        Assert.Equal(("3", "61.235"), (sent.Parameters!["level"], sent.Parameters["seconds"]));
        // Without parameters the event follows the name-only rule: no value when sent at once, 1
        // when it came out of the queue.
        Assert.Equal(readyAtCall ? null : 1f, social.Events[1].ValueToSum);
    }

    /// <summary>
    /// NaN and infinity have no usable digits and become 0. 1e-7 also becomes 0, because nothing of
    /// it remains at three decimals, and 12345678.5 keeps its digits without grouping.
    /// </summary>
    [Theory]
    [InlineData(double.NaN, "0")]
    [InlineData(double.PositiveInfinity, "0")]
    [InlineData(1e-7, "0")]
    [InlineData(12345678.5, "12345678.5")]
    [InlineData(-2.5, "-2.5")]
    public void AMeasureIsWrittenWithoutExponentsAndNeverAsNaN(double value, string written) =>
        Assert.Equal(written, ((EventParameter)("x", value)).Value);

    /// <summary>
    /// Logging five events more than MAX_QUEUED pushes e0 to e4 out of each waiting queue, so e5 is
    /// the first that both services receive.
    /// </summary>
    [Fact]
    public void AQueueWhoseServiceNeverBecomesReadyKeepsTheNewestEventsAndCountsTheOnesDropped()
    {
        var max = Kivo.Analytics.MAX_QUEUED;
        for (var i = 0; i < max + 5; i++) Analytics.LogEvent($"e{i}");

        Assert.Equal(max, Analytics.CloudEventsQueued);
        Assert.Equal(max, Analytics.SocialEventsQueued);
        // Five lost by each of the two waiting services; one warning for each.
        Assert.Equal(10, Analytics.EventsDropped);
        Assert.Equal(2, log.Messages(LogLevel.Warning).Count(m => m.Contains("oldest are dropped")));

        social.FinishInit();
        GameManager.ServicesOK = true;
        // One frame has to empty both full queues, as the names are compared right after it.
        host.Step();
        var kept = Enumerable.Range(5, max).Select(i => $"e{i}");
        Assert.Equal(kept, CloudNames);
        Assert.Equal(kept, SocialNames);
        // This service has no queue to overflow, so it got even the five events that the others
        // lost.
        Assert.Equal(max + 5, design.Events.Count);
        var summary = new Dictionary<string, string>();
        AdsSummary.AddSummary(host.World, summary);
        Assert.Equal("10", summary["analytics_dropped"]);
    }
}
