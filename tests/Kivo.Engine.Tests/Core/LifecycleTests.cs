/*
 * Pins down when the engine calls a behaviour's callbacks: creation, enabling, the order within a
 * frame, disabling, destruction and world shutdown. Recorder components append "id.event" strings
 * to one static list, and the tests step the headless host by hand and compare that list. Because
 * the list is shared, the constructor empties it before a test, and tests clear it again midway to
 * drop the calls of their set-up. The last tests call Shutdown on the world directly to cover
 * systems and objects that come into being while it closes down.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;

namespace Kivo.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Static so that recorders can write to it without a reference to the test. xUnit makes a new
    /// instance of the class per test case, so clearing it in the constructor gives each case an
    /// empty list.
    /// </summary>
    private static readonly List<string> Calls = new();

    public LifecycleTests() => Calls.Clear();

    public void Dispose() => host.Dispose();

    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Read when a callback runs, not when the component is added. Callbacks that fire inside
        /// AddComponent therefore record "r" even if the test sets another id on the next line.
        /// </summary>
        public string Id = "r";
        public Action<Recorder>? OnFrameAction;

        protected internal override void OnCreated() => Calls.Add($"{Id}.created");
        protected internal override void OnEnabled() => Calls.Add($"{Id}.enabled");
        protected internal override void OnFirstFrame() => Calls.Add($"{Id}.first");
        protected internal override void OnFixedStep() => Calls.Add($"{Id}.fixed");
        protected internal override void OnFrame()
        {
            Calls.Add($"{Id}.frame");
            OnFrameAction?.Invoke(this);
        }
        protected internal override void OnLateFrame() => Calls.Add($"{Id}.late");
        protected internal override void OnDisabled() => Calls.Add($"{Id}.disabled");
        protected internal override void OnDestroyed() => Calls.Add($"{Id}.destroyed");
    }

    [Fact]
    public void AddingToActiveObjectCreatesAndEnablesAtOnceThenFrameOrderHolds()
    {
        var obj = new SceneObject(host.World, "a");
        obj.AddComponent<Recorder>();
        Assert.Equal(["r.created", "r.enabled"], Calls);

        Calls.Clear();
        // Long enough for exactly one fixed step, so r.fixed appears once, between first and
        // frame.
        host.FrameTime = 0.02f;
        host.Step();
        Assert.Equal(["r.first", "r.fixed", "r.frame", "r.late"], Calls);
    }

    [Fact]
    public void InactiveObjectDefersCreationUntilActivated()
    {
        var obj = new SceneObject(host.World, "a", active: false);
        obj.AddComponent<Recorder>();
        host.Step();
        Assert.Empty(Calls);

        obj.SetActive(true);
        Assert.Equal(["r.created", "r.enabled"], Calls);
        obj.SetActive(false);
        Assert.Equal("r.disabled", Calls[^1]);
    }

    [Fact]
    public void FirstFrameRunsOnceBeforeFirstPerFrameCallEvenWhenAddedMidFrame()
    {
        var obj = new SceneObject(host.World, "a");
        var spawner = obj.AddComponent<Recorder>();
        spawner.Id = "s";
        spawner.OnFrameAction = s =>
        {
            // The action runs in each frame of the spawner; this guard makes it add a component in
            // the first one only.
            if (s.World.Clock.FrameCount != 1) return;
            var late = s.SceneObject.AddComponent<Recorder>();
            late.Id = "n";
        };
        host.FrameTime = 0.01f; // no fixed step in the first frame
        host.Step();
        var n = Calls.Where(c => c.StartsWith("n.")).ToList();
        // The newcomer misses the frame call of the frame that added it but still gets its late
        // call, and first comes before that.
        Assert.Equal(["n.first", "n.late"], n); // created and enabled ran inside AddComponent, before the id was set
        host.Step(3);
        Assert.Single(Calls, "n.first");
    }

    [Fact]
    public void DestructionIsDeferredToEndOfFrameAndDestroyedComparesEqualToNull()
    {
        var parent = new SceneObject(host.World, "p");
        var child = new SceneObject(host.World, "c", parent.Transform);
        var pr = parent.AddComponent<Recorder>();
        pr.Id = "p";
        var cr = child.AddComponent<Recorder>();
        cr.Id = "c";
        host.Step();
        Calls.Clear();

        parent.Destroy();
        // Destroy only marks the object here. The comparison uses the engine's own equality, which
        // turns true for null once the object is really gone although the variable still holds a
        // reference; Assert.Null would look at the reference alone.
        Assert.True(parent != null);
        Assert.True(parent.IsBeingDestroyed);
        host.Step();
        Assert.True(parent == null);
        Assert.True(child == null);
        Assert.True(cr == null);
        Assert.Contains("p.destroyed", Calls);
        Assert.Contains("c.destroyed", Calls);
        // Destroying the parent takes the child along, and the child is disabled before it is
        // destroyed.
        Assert.True(Calls.IndexOf("c.disabled") < Calls.IndexOf("c.destroyed"));
        Assert.Equal(0, host.World.LiveObjectCount);
    }

    [Fact]
    public void ThrowingCallbackIsLoggedWithObjectNameAndFrameGoesOn()
    {
        using var log = new Kivo.Engine.Core.CapturingLogSink();
        var bad = new SceneObject(host.World, "bad").AddComponent<Recorder>();
        // Recorder.OnFrame adds its entry before invoking this, so the exception leaves from
        // inside the callback. The good object is made second, so g.frame shows that the loop went
        // on past the failure.
        bad.OnFrameAction = _ => throw new InvalidOperationException("boom");
        var good = new SceneObject(host.World, "good").AddComponent<Recorder>();
        good.Id = "g";
        host.Step();
        Assert.Contains("g.frame", Calls);
        Assert.Contains(log.Messages(Kivo.Engine.Core.LogLevel.Error), m => m.Contains("'bad'") && m.Contains("boom"));
    }

    [Fact]
    public void DisablingStopsPerFrameCallsAndReenablingResumesWithoutSecondFirstFrame()
    {
        var r = new SceneObject(host.World, "a").AddComponent<Recorder>();
        host.Step();
        r.Enabled = false;
        // Cleared after the switch, which drops the disabled entry; what the next step adds would
        // be per-frame calls only.
        Calls.Clear();
        host.Step();
        Assert.Empty(Calls);
        r.Enabled = true;
        host.Step();
        Assert.DoesNotContain("r.first", Calls);
        Assert.Contains("r.frame", Calls);
    }

    [Fact]
    public void SlowFrameRunsAtMostTheStepBudget()
    {
        var r = new SceneObject(host.World, "a").AddComponent<Recorder>();
        // One frame of 0.3 seconds holds more fixed steps than the budget allows, so the count
        // stops at MaxFixedStepsPerFrame.
        host.StepWith(0.3f);
        Assert.Equal(host.World.Clock.MaxFixedStepsPerFrame, Calls.Count(c => c == "r.fixed"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(typeof(string))]
    [InlineData(typeof(Behaviour))]
    [InlineData(typeof(Transform))]
    public void AddingAComponentByTypeRefusesWhatIsNotAConcreteComponent(Type? type)
    {
        var obj = new SceneObject(host.World, "a");
        // ThrowsAny also accepts subclasses such as ArgumentNullException, which Assert.Throws
        // would reject. The single component left afterwards is the one the object had from the
        // start, so a refused type adds nothing.
        Assert.ThrowsAny<ArgumentException>(() => obj.AddComponent(type!));
        Assert.Single(obj.Components);
    }

    private sealed class LateSystem : WorldSystem
    {
        /// <summary>
        /// Static because the world makes the system itself and the test has no instance to ask. It
        /// outlives a test, so the test resets it first.
        /// </summary>
        public static bool ShutDown;

        public override IReadOnlyList<FramePhase> Phases => [];

        protected internal override void Run(FramePhase phase) { }

        protected internal override void OnShutdown() => ShutDown = true;
    }

    private sealed class SystemNeedingAnotherAtShutdown : WorldSystem
    {
        public override IReadOnlyList<FramePhase> Phases => [];

        protected internal override void Run(FramePhase phase) { }

        /// <summary>
        /// GetSystem makes a system that does not exist yet, so this adds one to the world while
        /// its systems are being shut down.
        /// </summary>
        protected internal override void OnShutdown() => World.GetSystem<LateSystem>();
    }

    [Fact]
    public void ASystemMadeWhileTheWorldShutsDownDoesNotBreakTheShutdown()
    {
        LateSystem.ShutDown = false;
        host.World.GetSystem<SystemNeedingAnotherAtShutdown>();
        var r = new SceneObject(host.World, "a").AddComponent<Recorder>();

        host.World.Shutdown();

        Assert.Contains("r.destroyed", Calls);
        // The late system stays registered and gets its own OnShutdown, even though it was made
        // after shutdown had begun.
        Assert.True(host.World.TryGetSystem<LateSystem>(out _));
        Assert.True(LateSystem.ShutDown);
    }

    private sealed class LeavesARemain : Behaviour
    {
        /// <summary>
        /// The id is set after AddComponent returns, so the creation is recorded under "r" and only
        /// later calls, such as the destruction, under "remains".
        /// </summary>
        protected internal override void OnDestroyed() =>
            new SceneObject(World, "remains").AddComponent<Recorder>().Id = "remains";
    }

    [Fact]
    public void ObjectsMadeWhileTheWorldShutsDownAreDestroyedToo()
    {
        new SceneObject(host.World, "crate").AddComponent<LeavesARemain>();

        host.World.Shutdown();

        Assert.Contains("remains.destroyed", Calls);
        Assert.Equal(0, host.World.LiveObjectCount);
    }
}
