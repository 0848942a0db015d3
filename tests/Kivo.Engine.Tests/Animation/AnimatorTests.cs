using System.Numerics;
using Kivo.Engine.Animation;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;

namespace Kivo.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.1f);

    public void Dispose() => host.Dispose();

    /// <summary>A figure with a root, a body and an arm, animated by Idle (loop), Attack (once → Idle, event "Hit" at 0.5) and Dead (once, holds).</summary>
    private static AnimatorController Controller()
    {
        // The first state added is the one an untriggered figure plays, so tests start in Idle.
        var idle = new AnimationClip("Idle", 1f, loop: true)
            .Animate("Body", TransformProperty.Position, (0, Vector3.Zero), (0.5f, new Vector3(0, 1, 0)), (1, Vector3.Zero))
            .AddEvent(0.5f, "Step");
        var attack = new AnimationClip("Attack", 1f, loop: false)
            .AnimateAxis("Body/Arm", TransformProperty.Rotation, 0, AnimationCurve.Linear(0, 0, 1, 90))
            .AddEvent(0.5f, "Hit");
        // An empty path addresses the animator's own object; axis 1 is Y, so only the height
        // shrinks.
        var dead = new AnimationClip("Dead", 0.5f, loop: false)
            .AnimateAxis("", TransformProperty.Scale, 1, AnimationCurve.Linear(0, 1, 0.5f, 0.2f));
        var c = new AnimatorController("Figure");
        c.AddState("Idle", idle);
        // The arguments are source state, trigger and target; a null source stands for any state.
        c.AddTransition(null, "Idle", "Idle");
        c.AddTriggeredState("Attack", attack, nextState: "Idle");
        c.AddTriggeredState("Dead", dead);
        c.AddTransition("Dead", "Idle", "Idle");
        return c;
    }

    /// <summary>
    /// The hierarchy must keep these names and this nesting, since clips find bones by path from
    /// the animator's object.
    /// </summary>
    private (SceneObject Root, Animator Animator, Receiver Receiver) Figure(AnimatorController controller)
    {
        var root = new SceneObject(host.World, "figure");
        var body = new SceneObject(host.World, "Body", root.Transform);
        _ = new SceneObject(host.World, "Arm", body.Transform);
        var receiver = root.AddComponent<Receiver>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return (root, animator, receiver);
    }

    [Fact]
    public void ALoopingClipFiresItsEventExactlyOncePerLoop()
    {
        var (_, animator, receiver) = Figure(Controller());
        // 3.05 s passes the event at 0.5, 1.5 and 2.5, and stops clear of a loop's edge.
        host.RunSeconds(3.05f);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(3, receiver.Calls.Count(c => c == "Step"));
    }

    [Fact]
    public void AFrameLongerThanSeveralLoopsStillFiresOncePerLoop()
    {
        var (_, _, receiver) = Figure(Controller());
        host.StepWith(0.3f); // under MaximumFrameTime, three such frames cover 0.9 s
        host.StepWith(0.3f);
        host.StepWith(0.3f);
        host.StepWith(0.3f);
        // Four frames of 0.3 s reach 1.2 s, past the event at 0.5 but short of the one at 1.5.
        Assert.Equal(1, receiver.Calls.Count(c => c == "Step"));
        var (_, solo, soloReceiver) = Figure(Controller());
        // Disabled so that only the direct call moves it: one step of 3.2 s must fire the events
        // at 0.5, 1.5 and 2.5.
        solo.Enabled = false;
        solo.Step(3.2f);
        Assert.Equal(3, soloReceiver.Calls.Count(c => c == "Step"));
    }

    /// <summary>
    /// Eight frames of 0.25 s end exactly at 2 s. An event at 0 fires at 0, 1 and 2, while one at 1
    /// fires at 1 and 2. In the last row 2.5 s passes 0.5, 1.5 and 2.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25f, 8, 3)] // at the start of each loop, also when a frame ends exactly on the loop
    [InlineData(1f, 0.25f, 8, 2)] // at the very end of each loop
    [InlineData(0.5f, 0.1f, 25, 3)]
    public void EventsAtTheEdgesOfALoopFireOncePerLoop(float at, float frame, int frames, int expected)
    {
        var clip = new AnimationClip("Loop", 1f, loop: true).AddEvent(at, "Step");
        var c = new AnimatorController();
        c.AddState("Loop", clip);
        var (_, animator, receiver) = Figure(c);
        animator.Enabled = false;
        for (var i = 0; i < frames; i++) animator.Step(frame);
        Assert.Equal(expected, receiver.Calls.Count);
    }

    [Theory]
    [InlineData(0f, 1f)] // no blend: the clip's pose at once
    [InlineData(0.2f, 0.5f)] // halfway through the blend: halfway between the old pose and the clip
    [InlineData(0.1f, 1f)] // blend over: the clip alone
    public void AStateWithABlendInEasesFromThePreviousPose(float blendIn, float expectedShare)
    {
        // The clips hold Y at 0 and at 2, so Y shows the blend's share directly: 0.1 s into a 0.2
        // s blend gives 1.
        var hold = new AnimationClip("Hold", 1f).AnimateAxis("Body", TransformProperty.Position, 1, AnimationCurve.Constant(0, 1, 0));
        var raise = new AnimationClip("Raise", 1f).AnimateAxis("Body", TransformProperty.Position, 1, AnimationCurve.Constant(0, 1, 2));
        var c = new AnimatorController();
        c.AddState("Hold", hold);
        c.AddTriggeredState("Raise", raise, blendIn: blendIn);
        var (root, animator, _) = Figure(c);
        // One frame in Hold first, so that there is a pose to blend from.
        host.Step();
        animator.SetTrigger("Raise");
        host.Step(); // enters Raise and advances 0.1 s
        Assert.Equal(2f * expectedShare, root.Transform.Find("Body")!.LocalPosition.Y, 3);
    }

    /// <summary>
    /// Attack lasts 1 s with its hit at 0.5, so at 1.45 s it has hit once and returned to Idle.
    /// Dead has no next state and stays. An unknown trigger leaves Idle playing.
    /// </summary>
    public static IEnumerable<object[]> TriggerCases() =>
    [
        // trigger, seconds after, expected state, expected "Hit" count
        ["Attack", 0.25f, "Attack", 0],
        ["Attack", 0.65f, "Attack", 1],
        ["Attack", 1.45f, "Idle", 1],
        ["Dead", 2f, "Dead", 0],
        ["Nothing", 0.5f, "Idle", 0],
    ];

    [Theory]
    [MemberData(nameof(TriggerCases))]
    public void ATriggerStartsItsTransitionAndOneShotsGoOnToTheirNextState(string trigger, float seconds, string state, int hits)
    {
        var (_, animator, receiver) = Figure(Controller());
        host.Step();
        animator.SetTrigger(trigger);
        host.RunSeconds(seconds);
        Assert.Equal(state, animator.CurrentStateName);
        Assert.Equal(hits, receiver.Calls.Count(c => c == "Hit"));
    }

    [Fact]
    public void ClipsPoseBonesByPathAndADisabledAnimatorKeepsThePose()
    {
        var (root, animator, _) = Figure(Controller());
        var arm = root.Transform.Find("Body/Arm")!;
        animator.SetTrigger("Attack");
        host.RunSeconds(0.5f);
        // The arm turns from 0 to 90 degrees in 1 s, so half a second gives 45.
        Assert.Equal(45f, arm.LocalEulerAngles.X, 1);
        animator.Enabled = false;
        host.RunSeconds(1f);
        Assert.Equal(45f, arm.LocalEulerAngles.X, 1);
        Assert.Equal("Attack", animator.CurrentStateName);

        // A trigger set while the animator is disabled is kept and taken once it is enabled again.
        // Dead then ends after 0.5 s and holds its last scale, 0.2.
        animator.SetTrigger("Dead");
        animator.Enabled = true;
        host.RunSeconds(1f);
        Assert.Equal(0.2f, root.Transform.LocalScale.Y, 3);
    }

    [Theory]
    [InlineData(-150f)]
    [InlineData(170f)]
    [InlineData(-95f)]
    public void ASingleAxisRotationPastNinetyDegreesKeepsTheOtherAxesAtRest(float angle)
    {
        // Beyond 90 degrees on X, the same rotation can also be read as other Euler angles with Y
        // and Z flipped, so a pose that reads the resting axes back from the rotation could go
        // wrong.
        var clip = new AnimationClip("Swing", 1f, loop: false)
            .AnimateAxis("Body/Arm", TransformProperty.Rotation, 0, AnimationCurve.Linear(0, 0, 1, angle));
        var c = new AnimatorController();
        c.AddState("Swing", clip);
        var (root, animator, _) = Figure(c);
        var arm = root.Transform.Find("Body/Arm")!;
        // The clip animates only X; this resting Y of 30 must survive all ten steps.
        arm.LocalEulerAngles = new Vector3(0, 30, 0);
        for (var i = 0; i < 10; i++) animator.Step(0.1f);
        var expected = MathEx.Euler(new Vector3(angle, 30, 0));
        // A quaternion and its negative are the same rotation, hence the absolute value; a dot
        // product near 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, arm.LocalRotation)) > 0.9999f, $"arm at {arm.LocalEulerAngles}");
    }

    [Fact]
    public void TheFirstMatchingTransitionFromTheCurrentStateWinsOverAnyState()
    {
        var c = Controller();
        c.AddState("Revive", null);
        // Added after the any-state Attack transition, so it wins by naming its source state, not
        // by being added first. Revive has no clip, which a state may lack.
        c.AddTransition("Dead", "Attack", "Revive");
        var (_, animator, _) = Figure(c);
        animator.Play("Dead");
        animator.SetTrigger("Attack");
        host.Step();
        Assert.Equal("Revive", animator.CurrentStateName);
    }

    [Fact]
    public void SpeedScalesTimeAndUnknownTriggersAreReportedOnce()
    {
        using var log = new Kivo.Engine.Core.CapturingLogSink();
        var (_, animator, receiver) = Figure(Controller());
        animator.Speed = 2f;
        host.RunSeconds(1.05f);
        Assert.Equal(2, receiver.Calls.Count(x => x == "Step"));
        animator.SetTrigger("Fly");
        animator.SetTrigger("Fly");
        Assert.Single(log.Messages(Kivo.Engine.Core.LogLevel.Warning), m => m.Contains("Fly"));
    }

    [Fact]
    public void EachAnimatorPosesItsOwnBonesWhenFiguresShareAController()
    {
        // The controller is shared, so the current state and bones must belong to each animator:
        // triggering one leaves the other's arm at 0.
        var controller = Controller();
        var (a, animA, _) = Figure(controller);
        var (b, _, _) = Figure(controller);
        animA.SetTrigger("Attack");
        host.RunSeconds(0.5f);
        Assert.Equal(45f, a.Transform.Find("Body/Arm")!.LocalEulerAngles.X, 1);
        Assert.Equal(0f, b.Transform.Find("Body/Arm")!.LocalEulerAngles.X, 1);
    }

    /// <summary>
    /// Animation events call these methods by name, so the names must match the strings given to
    /// AddEvent.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();

        public void Step() => Calls.Add("Step");

        public void Hit() => Calls.Add("Hit");
    }
}
