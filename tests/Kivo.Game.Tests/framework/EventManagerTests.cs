/*
 * Checks the event bus. Annouce only puts an event in a queue; each frame then takes the oldest
 * one and hands it to the handlers its type has at that moment. A test therefore subscribes,
 * announces and steps the host before it looks at the result. First and Second write to the shared
 * list seen, whose entries show which handler ran, in what order and with what data.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;

namespace Kivo.Game.Tests.framework;

public sealed class EventManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> seen = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up on each use and not kept in a field, so the tests always talk to the current bus,
    /// including one that a stage brings along.
    /// </summary>
    private EventManager Bus => EventManager.Instance;

    private void First(object? data) => seen.Add("first:" + data);

    private void Second(object? data) => seen.Add("second:" + data);

    [Fact]
    public void BusHasOneSlotPerEventType()
    {
        // Adding an event type means changing this count and also the value 15 that the test of
        // unknown types expects to be refused.
        Assert.Equal(15, Enum.GetValues<EventType>().Length);
        foreach (var type in Enum.GetValues<EventType>()) Bus.Subscribe(type, First);
    }

    [Fact]
    public void EventsAnnouncedTogetherArriveOnePerFrameOldestFirst()
    {
        Bus.Subscribe(EventType.ConfigsLoaded, First);
        Bus.Annouce(EventType.ConfigsLoaded, 1);
        Bus.Annouce(EventType.ConfigsLoaded, 2);
        Bus.Annouce(EventType.ConfigsLoaded, 3);
        Assert.Empty(seen);

        host.Step();
        Assert.Equal(["first:1"], seen);
        host.Step();
        Assert.Equal(["first:1", "first:2"], seen);
        // Four steps are run for three events; the last one finds an empty queue and must not
        // repeat anything.
        host.Step();
        host.Step();
        Assert.Equal(["first:1", "first:2", "first:3"], seen);
    }

    [Fact]
    public void HandlersRunInSubscriptionOrderAndADuplicateRunsOnce()
    {
        Bus.Subscribe(EventType.CoinAmountChanged, Second);
        Bus.Subscribe(EventType.CoinAmountChanged, First);
        // Each mention of Second makes a new delegate, so the bus has to compare by equality, not
        // by reference. The duplicate also keeps its first place and does not move behind First.
        Bus.Subscribe(EventType.CoinAmountChanged, Second);
        Bus.Annouce(EventType.CoinAmountChanged, "x");
        host.Step();
        Assert.Equal(["second:x", "first:x"], seen);
    }

    [Fact]
    public void UnsubscribingRemovesOnlyThatHandlerAndUnknownHandlersChangeNothing()
    {
        Bus.Unsubscribe(EventType.NewItem, First); // empty slot
        Bus.Subscribe(EventType.NewItem, First);
        Bus.Unsubscribe(EventType.NewItem, Second); // never subscribed
        Bus.Subscribe(EventType.NewItem, Second);
        Bus.Unsubscribe(EventType.NewItem, First);
        Bus.Annouce(EventType.NewItem, 1);
        host.Step();
        Bus.Unsubscribe(EventType.NewItem, Second);
        // The slot is empty again by now, so event 2 reaches nobody and seen keeps its single
        // entry.
        Bus.Annouce(EventType.NewItem, 2);
        host.Step();
        Assert.Equal(["second:1"], seen);
    }

    [Fact]
    public void DeliveryGoesToHandlersSubscribedAtDispatchAndAnEmptySlotDropsTheEvent()
    {
        Bus.Annouce(EventType.ThemeChanged, "dropped");
        Bus.Annouce(EventType.ThemeChanged, "kept");
        host.Step(); // "dropped" meets an empty slot
        Bus.Subscribe(EventType.ThemeChanged, First);
        // This frame delivers "kept" to the new handler. The next one runs with an empty queue,
        // which shows that "dropped" was used up in its own frame and not put back.
        host.Step();
        host.Step();
        Assert.Equal(["first:kept"], seen);
        Assert.Equal(0, Bus.PendingCount);
    }

    [Fact]
    public void AThrowingHandlerDoesNotKeepTheEventFromTheHandlersAfterIt()
    {
        Bus.Subscribe(EventType.LevelComplete, First);
        // The failing handler sits between the other two, so the test sees both that the earlier
        // one ran and that the later one is still reached.
        Bus.Subscribe(EventType.LevelComplete, _ => throw new InvalidOperationException("boom"));
        Bus.Subscribe(EventType.LevelComplete, Second);
        Bus.Annouce(EventType.LevelComplete, 7);
        // The sink must be open before the step, because the error is logged when the event is
        // handed out, not when it is announced.
        using var log = new Kivo.Engine.Core.CapturingLogSink();
        host.Step();
        Assert.Equal(["first:7", "second:7"], seen);
        Assert.Single(log.Messages(Kivo.Engine.Core.LogLevel.Error), m => m.Contains("boom") && m.Contains("LevelComplete"));
    }

    [Fact]
    public void AThrowingHandlerDoesNotGetTheEventAgain()
    {
        var calls = 0;
        Bus.Subscribe(EventType.LevelComplete, _ =>
        {
            calls++;
            throw new InvalidOperationException("boom");
        });
        Bus.Annouce(EventType.LevelComplete, null);
        using var log = new Kivo.Engine.Core.CapturingLogSink();
        // The first frame delivers the event and the handler throws; the other two would call it
        // again if the event had stayed in the queue.
        host.Step(3);
        Assert.Equal(1, calls);
        Assert.Single(log.Messages(Kivo.Engine.Core.LogLevel.Error));
    }

    [Fact]
    public void UnknownEventTypesAreRejectedAtTheEdge()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Bus.Annouce((EventType)15, null));
        Assert.Throws<ArgumentOutOfRangeException>(() => Bus.Subscribe((EventType)(-1), First));
    }

    /// <summary>Subscribes and announces from its own creation handler, like a screen that reaches the bus early.</summary>
    public sealed class EarlyCaller : Behaviour
    {
        /// <summary>
        /// Static because the stage's build callback creates the component and the test holds no
        /// reference to it. The values outlast a test run, so the test clears both before loading
        /// the stage.
        /// </summary>
        public static readonly List<object?> Received = new();
        public static Exception? Error;

        protected override void OnCreated()
        {
            try
            {
                EventManager.Instance.Subscribe(EventType.ConfigsLoaded, Received.Add);
                EventManager.Instance.Annouce(EventType.ConfigsLoaded, "early");
            }
            catch (Exception e)
            {
                Error = e;
            }
        }
    }

    [Fact]
    public void ABusPlacedInAStageServesComponentsCreatedBeforeIt()
    {
        EarlyCaller.Received.Clear();
        EarlyCaller.Error = null;
        host.World.Stages.Register("Level", stage =>
        {
            // The order matters: this component uses EventManager.Instance while the stage's own
            // bus does not exist yet. Its subscription and its queued event must still end up with
            // the bus created on the next line, which the name check at the end confirms.
            new SceneObject(stage.World, "Early").AddComponent<EarlyCaller>();
            new SceneObject(stage.World, "Bus").AddComponent<EventManager>();
        });
        host.World.Stages.Load("Level", StageLoadMode.Additive);
        host.Step(4);

        Assert.Null(EarlyCaller.Error);
        Assert.Equal(["early"], EarlyCaller.Received);
        Assert.Equal("Bus", Bus.SceneObject.Name);
    }
}
