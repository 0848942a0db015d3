/*
 * Checks when each callback runs within a frame by reading the order of one shared static log. Two
 * marker systems write "begins" and "ends" around each phase, BuildScene sets up a source for each
 * callback, and SlotOf turns an entry's place between markers into words such as "in FrameStart".
 * The theory compares those words with the Slots table. Entries are matched by their exact text,
 * so the strings in the table and in the logging code must stay the same.
 */
using System.Collections;
using System.Numerics;
using Kivo.Engine.Animation;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Input;
using Kivo.Engine.Physics;
using Kivo.Engine.Platform;
using Kivo.Engine.Tweens;
using Kivo.Engine.UI;

namespace Kivo.Engine.Tests.Core;

/// <summary>
/// Which callback runs where in a frame, as stated on <see cref="FramePhase"/>: every phase is
/// bracketed by marker systems, one world holds one of each kind of callback, and each callback's
/// first call is placed between the markers around it.
/// </summary>
public sealed class FrameOrderTests : IDisposable
{
    /// <summary>
    /// Static because systems and components write to it without a reference to the test; the
    /// constructor empties it for each case.
    /// </summary>
    private static readonly List<string> Log = new();
    private static readonly FramePhase[] AllPhases = Enum.GetValues<FramePhase>();

    // Half a fixed step per frame: the first frame has no fixed step, the second has one.
    private readonly HeadlessHost host = new(frameTime: 0.01f);

    public FrameOrderTests() => Log.Clear();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The lowest possible order makes this the first system of every phase, and PhaseCloses has
    /// the highest, so whatever other systems log falls between the two markers.
    /// </summary>
    private sealed class PhaseOpens : WorldSystem
    {
        public override IReadOnlyList<FramePhase> Phases => AllPhases;

        public override int Order => int.MinValue;

        protected internal override void Run(FramePhase phase) => Log.Add($"{phase} begins");
    }

    private sealed class PhaseCloses : WorldSystem
    {
        public override IReadOnlyList<FramePhase> Phases => AllPhases;

        public override int Order => int.MaxValue;

        protected internal override void Run(FramePhase phase) => Log.Add($"{phase} ends");
    }

    /// <summary>
    /// Logs the poll and passes it on, so that the pointer presses of the headless input still
    /// reach the world.
    /// </summary>
    private sealed class RecordingInput(IInputSource inner) : IInputSource
    {
        public void Poll(InputState state)
        {
            Log.Add("input");
            inner.Poll(state);
        }
    }

    /// <summary>Made before the first frame; starts the rest of the scene from its callbacks.</summary>
    private sealed class Probe : Behaviour
    {
        private int frames;

        protected internal override void OnFirstFrame() => Log.Add("OnFirstFrame in a frame without a fixed step");

        protected internal override void OnFrame()
        {
            Log.Add("OnFrame");
            // The rest of the scene is started only in the first frame; without this guard each
            // frame would add more objects, sequences and tweens.
            if (++frames != 1) return;
            new SceneObject(World, "Added in OnFrame").AddComponent<Once>().Label = "OnFirstFrame of a behaviour added in OnFrame";
            StartSequence(Steps());
            // Called is found by name, as is Clip, which the animation event in BuildScene names
            // in a string.
            Invoke(nameof(Called), 0f);
            Transform.MoveTo(new Vector3(1, 0, 0), 1f).OnUpdate(() => Log.Add("tween update"));
        }

        protected internal override void OnLateFrame()
        {
            Log.Add("OnLateFrame");
            if (frames != 1) return;
            // Added too late for this frame's first-frame callbacks, so its OnFirstFrame is still
            // pending when the second frame reaches its fixed step. Added in OnFrame, it would
            // have had it before OnLateFrame already, as Once does.
            new SceneObject(World, "Stepper").AddComponent<Stepper>();
            var doomed = new SceneObject(World, "Doomed");
            doomed.AddComponent<Doomed>();
            // Destroy only marks the object here. Its OnDisabled and OnDestroyed follow later in
            // the same frame, after AfterLateFrame.
            doomed.Destroy();
        }

        private IEnumerator Steps()
        {
            yield return null;
            Log.Add("sequence step");
        }

        private void Called() => Log.Add("delayed call");

        private void Clip() => Log.Add("clip event");
    }

    private sealed class Contacts : Behaviour
    {
        protected internal override void OnTriggerEntered(Collider other) => Log.Add("OnTriggerEntered");

        protected internal override void OnCollided(Collision collision) => Log.Add("OnCollided");
    }

    private sealed class Once : Behaviour
    {
        public string Label { get; set; } = "";

        protected internal override void OnFirstFrame() => Log.Add(Label);
    }

    private sealed class Stepper : Behaviour
    {
        protected internal override void OnFirstFrame() => Log.Add("OnFirstFrame");

        protected internal override void OnFixedStep() => Log.Add("OnFixedStep");
    }

    private sealed class Doomed : Behaviour
    {
        protected internal override void OnDisabled() => Log.Add("OnDisabled of a destroyed object");

        protected internal override void OnDestroyed() => Log.Add("OnDestroyed");
    }

    private sealed class BuiltHere : Behaviour
    {
        protected internal override void OnCreated() => Log.Add("OnCreated of a behaviour a stage builder added");
    }

    private void BuildScene()
    {
        var world = host.World;
        // Asking for a system creates it, so the returned objects are not needed.
        world.GetSystem<PhaseOpens>();
        world.GetSystem<PhaseCloses>();
        world.InputSource = new RecordingInput(host.Input);

        var probeObject = new SceneObject(world, "Probe");
        probeObject.AddComponent<Probe>();
        probeObject.AddComponent<Contacts>();
        // A kinematic sphere inside a static trigger, a dynamic box sunk into a static floor.
        var body = probeObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        probeObject.AddComponent<SphereCollider>();
        var trigger = new SceneObject(world, "Trigger").AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        var floor = new SceneObject(world, "Floor");
        // The floor is 1 high and centred at -0.5, so its top is at y = 0. Standing at x = 10, it
        // and the faller keep clear of the probe and the trigger at the origin.
        floor.Transform.Position = new Vector3(10, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
        var faller = new SceneObject(world, "Faller");
        faller.Transform.Position = new Vector3(10, 0.4f, 0);
        faller.AddComponent<Rigidbody>();
        faller.AddComponent<BoxCollider>();
        faller.AddComponent<Contacts>();

        // The event sits at 0.001 s, so the first 0.01 s frame already passes it.
        var clip = new AnimationClip("Tick", 1f).AddEvent(0.001f, "Clip");
        var controller = new AnimatorController();
        controller.AddState("Tick", clip);
        probeObject.AddComponent<Animator>().Controller = controller;

        PlatformServices.Dispatcher.Post(() => Log.Add("dispatcher post"));
        world.Stages.Register("Built", _ =>
        {
            Log.Add("stage builder");
            new SceneObject(world, "Built object").AddComponent<BuiltHere>();
        });
        // Additive loading keeps the objects made above; the builder runs during a later Step, not
        // inside this call.
        world.Stages.Load("Built", StageLoadMode.Additive).OnCompleted(_ => Log.Add("stage load completed"));

        world.Input.ScreenSize = new Vector2(1280, 720);
        var canvas = new SceneObject(world, "Canvas").AddComponent<Canvas>();
        var buttonObject = new SceneObject(world, "Button", canvas.Transform);
        buttonObject.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 100);
        buttonObject.AddComponent<Image>();
        buttonObject.AddComponent<Button>().OnClick.AddListener(() => Log.Add("UI click"));
        // Presses at the centre of the 1280 by 720 screen, over the button. The test releases the
        // pointer after the first frame, which completes the click.
        host.Input.PointerDown(new Vector2(640, 360));
    }

    /// <summary>Where a log entry sits: inside a phase's systems, or between two phases.</summary>
    private static string SlotOf(int index)
    {
        // Finds the nearest marker on each side. Between "FrameStart begins" and "FrameStart ends"
        // the result is "in FrameStart"; between "FrameStart ends" and "FixedStep begins" it is
        // "between FrameStart and FixedStep". Other log entries must not end in " begins" or "
        // ends", or they would be taken for markers.
        string? before = null, after = null;
        for (var i = index - 1; i >= 0 && before is null; i--)
            if (Log[i].EndsWith(" begins", StringComparison.Ordinal) || Log[i].EndsWith(" ends", StringComparison.Ordinal)) before = Log[i];
        for (var i = index + 1; i < Log.Count && after is null; i++)
            if (Log[i].EndsWith(" begins", StringComparison.Ordinal) || Log[i].EndsWith(" ends", StringComparison.Ordinal)) after = Log[i];
        static string Phase(string marker) => marker[..marker.IndexOf(' ')];
        if (before is not null && after is not null && before.EndsWith(" begins", StringComparison.Ordinal) && after == Phase(before) + " ends") return "in " + Phase(before);
        // With no marker before it, as for the first input poll, only the phase that follows can
        // name the slot.
        if (before is null || before.EndsWith(" begins", StringComparison.Ordinal)) return "before " + Phase(after!);
        if (after is null) return "after " + Phase(before);
        return $"between {Phase(before)} and {Phase(after)}";
    }

    /// <summary>
    /// Pairs each log entry with its slot. A frame without a fixed step has no FixedStep markers,
    /// which is why the first OnFirstFrame is listed as running up to AfterFrame.
    /// </summary>
    public static TheoryData<string, string> Slots => new()
    {
        { "input", "before FrameStart" },
        { "dispatcher post", "in FrameStart" },
        { "stage builder", "in FrameStart" },
        { "OnCreated of a behaviour a stage builder added", "in FrameStart" },
        { "stage load completed", "in FrameStart" },
        { "UI click", "in FrameStart" },
        { "OnFirstFrame", "between FrameStart and FixedStep" },
        { "OnFixedStep", "between FrameStart and FixedStep" },
        { "OnTriggerEntered", "in FixedStep" },
        { "OnCollided", "in FixedStep" },
        { "OnFirstFrame in a frame without a fixed step", "between FrameStart and AfterFrame" },
        { "OnFrame", "between FixedStep and AfterFrame" },
        { "sequence step", "in AfterFrame" },
        { "delayed call", "in AfterFrame" },
        { "tween update", "in Tweens" },
        { "clip event", "in Animation" },
        { "OnFirstFrame of a behaviour added in OnFrame", "between Animation and AfterLateFrame" },
        { "OnLateFrame", "between Animation and AfterLateFrame" },
        { "OnDisabled of a destroyed object", "between AfterLateFrame and FrameEnd" },
        { "OnDestroyed", "between AfterLateFrame and FrameEnd" },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void EachCallbackRunsInItsSlotOfTheFrame(string callback, string slot)
    {
        // The scene must exist before the first Step. Frame one starts the probe's extras, frame
        // two brings the first fixed step, and the release between them leads to the click.
        BuildScene();
        host.Step();
        host.Input.PointerUp();
        host.Step(2);
        // Takes the first occurrence, since many callbacks repeat in later frames, where the
        // markers around them can differ.
        var at = Log.IndexOf(callback);
        Assert.True(at >= 0, $"'{callback}' never ran:\n{string.Join('\n', Log)}");
        // OnFrame first runs in a frame without a fixed step; its slot is taken where one ran.
        if (callback == "OnFrame") at = Log.FindIndex(Log.LastIndexOf("FixedStep ends"), e => e == callback);
        Assert.True(SlotOf(at) == slot, $"'{callback}' ran {SlotOf(at)}, expected {slot}:\n{string.Join('\n', Log)}");
    }

    [Fact]
    public void WithinAFixedStepPendingFirstFramesRunBeforeTheFixedStepCallbacks()
    {
        BuildScene();
        host.Step(2);
        // Both callbacks share one slot in the table, which cannot show their order. The lower
        // bound of 0 also fails the test if OnFirstFrame was never logged, as IndexOf then gives
        // -1.
        Assert.InRange(Log.IndexOf("OnFirstFrame"), 0, Log.IndexOf("OnFixedStep"));
    }

    /// <summary>
    /// Creates two more systems for the phase it is running in, one ordered before itself and one
    /// after. In later frames the same calls find the existing systems.
    /// </summary>
    private sealed class Maker : WorldSystem
    {
        public override IReadOnlyList<FramePhase> Phases { get; } = [FramePhase.FrameStart];

        protected internal override void Run(FramePhase phase)
        {
            Log.Add("maker");
            World.GetSystem<Earlier>();
            World.GetSystem<Later>();
        }
    }

    private sealed class Earlier : WorldSystem
    {
        public override IReadOnlyList<FramePhase> Phases { get; } = [FramePhase.FrameStart];

        public override int Order => -5;

        protected internal override void Run(FramePhase phase) => Log.Add("earlier");
    }

    private sealed class Later : WorldSystem
    {
        public override IReadOnlyList<FramePhase> Phases { get; } = [FramePhase.FrameStart];

        public override int Order => 5;

        protected internal override void Run(FramePhase phase) => Log.Add("later");
    }

    [Fact]
    public void ASystemMadeDuringItsPhaseRunsThereOnlyIfItComesAfterTheRunningOneAndNoneRunsTwice()
    {
        host.World.GetSystem<Maker>();
        host.Step();
        // In the first frame Earlier's place has already passed when it is made, so it has to
        // wait, while Later's is still to come.
        Assert.Equal(["maker", "later"], Log.Where(e => e is "maker" or "earlier" or "later"));
        Log.Clear();
        host.Step();
        // From the second frame on, all three run once, by Order.
        Assert.Equal(["earlier", "maker", "later"], Log.Where(e => e is "maker" or "earlier" or "later"));
    }
}
