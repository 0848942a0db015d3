using Kivo.Engine.Core;

namespace Kivo;

/// <summary>
/// The one entry point for analytics events. Each event goes to the cloud analytics service, the
/// social SDK's app events and the second SDK's design events. The first two become ready some
/// time after launch (the boot's <see cref="GameManager.ServicesOK"/>, the SDK's own
/// initialisation); until then their events wait in a queue each and are sent, in arrival order,
/// in the first frame the service is ready. Design events never wait. A service that never
/// becomes ready does not make its queue grow without end: past <see cref="MAX_QUEUED"/> the
/// oldest waiting event is dropped and counted (<see cref="EventsDropped"/>, the run summary's
/// "analytics_dropped").
/// </summary>
public sealed class Analytics : Singleton<Analytics>
{
    /// <summary>Start of the debug-log line written when the cloud service rejects an event.</summary>
    public const string CLOUD_ERROR_PREFIX = "Cloud analytics error: ";

    /// <summary>Events each queue holds at most while its service is not ready.</summary>
    public const int MAX_QUEUED = 1000;

    private readonly Queue<QueuedCloudEvent> cloudEvents = new(4);
    private readonly Queue<QueuedSocialEvent> socialEvents = new(4);
    private readonly HashSet<string> warnedFull = new(2);

    /// <summary>Events logged in this run, through either form (for the run summary and tools).</summary>
    public int EventsLogged { get; private set; }

    /// <summary>Events dropped from a full queue, oldest first, in this run (one count per service that lost it).</summary>
    public int EventsDropped { get; private set; }

    /// <summary>Events waiting for the cloud service.</summary>
    public int CloudEventsQueued => cloudEvents.Count;

    /// <summary>Events waiting for the social SDK.</summary>
    public int SocialEventsQueued => socialEvents.Count;

    protected override void OnCreated() => GamePlatform.DesignAnalytics.Initialize();

    public void LogEvent(string name) => Send(name, null, null);

    public void LogEvent(string name, string paramName, string paramValue) =>
        Send(name, [new CloudParameter(paramName, paramValue)], new OneEntryDictionary(paramName, paramValue));

    /// <summary>
    /// A game event with several parameters (levels, purchases, sessions): each service gets them
    /// as it gets the one of <see cref="LogEvent(string, string, string)"/>, the design events the
    /// name alone. No parameters is the same as <see cref="LogEvent(string)"/>.
    /// </summary>
    public void LogEvent(string name, params ReadOnlySpan<EventParameter> parameters)
    {
        if (parameters.IsEmpty)
        {
            Send(name, null, null);
            return;
        }
        var cloud = new CloudParameter[parameters.Length];
        var social = new Dictionary<string, object>(parameters.Length);
        for (var i = 0; i < parameters.Length; i++)
        {
            var (key, value) = parameters[i];
            cloud[i] = new CloudParameter(key, value);
            social[key] = value;
        }
        Send(name, cloud, social);
    }

    // The social SDK is given a value to sum only with an event that has a parameter.
    private void Send(string name, CloudParameter[]? parameters, IReadOnlyDictionary<string, object>? socialParameters)
    {
        EventsLogged++;
        if (CloudReady()) SendToCloud(name, parameters);
        else Enqueue(cloudEvents, new QueuedCloudEvent(name, parameters), "cloud analytics");

        var social = GamePlatform.Social;
        if (SocialReady(social)) social.LogAppEvent(name, socialParameters is null ? null : 1f, socialParameters);
        else Enqueue(socialEvents, new QueuedSocialEvent(name, socialParameters), "social SDK");

        GamePlatform.DesignAnalytics.LogDesignEvent(name);
    }

    private void Enqueue<T>(Queue<T> queue, T queued, string service)
    {
        if (queue.Count >= MAX_QUEUED)
        {
            queue.Dequeue();
            // Said once per run and service kind, not per event.
            if (warnedFull.Add(service))
            {
                Log.Warning($"Analytics: the {service} is still not ready and {MAX_QUEUED} events wait for it; the oldest are dropped from now on");
            }
            EventsDropped++;
        }
        queue.Enqueue(queued);
    }

    protected override void OnFrame()
    {
        if (CloudUp()) DrainCloud();
        if (socialEvents.Count > 0)
        {
            var social = GamePlatform.Social;
            if (SocialUp(social)) DrainSocial(social);
        }
    }

    // A service that became ready since the last frame still has older events waiting: they go
    // first, so the service sees every event in the order it was logged.
    private bool CloudReady()
    {
        if (!CloudUp()) return false;
        if (cloudEvents.Count > 0) DrainCloud();
        return true;
    }

    private bool SocialReady(ISocialSdk social)
    {
        if (!SocialUp(social)) return false;
        if (socialEvents.Count > 0) DrainSocial(social);
        return true;
    }

    // The services start on threads of their own: the frame they are seen ready in is an outside
    // reading (a replay sends the events in the frames the recorded run did). Once seen, they stay.
    private bool CloudUp() => cloudUp || (cloudUp = World.Outside.Arrived("cloud analytics ready", CloudStarted));

    private bool SocialUp(ISocialSdk social)
    {
        // Its flag comes through the main thread's own dispatcher, which a replay waiting here
        // would hold up: the replay takes the recorded frame as it is.
        if (!socialUp) socialUp = World.Outside.Arrived("social SDK ready", socialStarted ??= () => GamePlatform.Social.IsInitialized, waitForLive: false);
        return socialUp && social.IsInitialized;
    }

    private static readonly Func<bool> CloudStarted = static () => GameManager.ServicesOK;
    private bool cloudUp;
    private bool socialUp;
    private Func<bool>? socialStarted;

    private void DrainCloud()
    {
        while (cloudEvents.TryDequeue(out var queued)) SendToCloud(queued.name, queued.parameters);
    }

    private void DrainSocial(ISocialSdk social)
    {
        while (socialEvents.TryDequeue(out var queued)) social.LogAppEvent(queued.name, 1f, queued.parameters);
    }

    // An error of the cloud service costs that one event; the caller and later events go on.
    private static void SendToCloud(string name, CloudParameter[]? parameters)
    {
        try
        {
            var cloud = GamePlatform.Cloud.Analytics;
            if (parameters is null) cloud.LogEvent(name);
            else cloud.LogEvent(name, parameters);
        }
        catch (Exception e)
        {
            Log.Error(CLOUD_ERROR_PREFIX + e.Message);
        }
    }
}
