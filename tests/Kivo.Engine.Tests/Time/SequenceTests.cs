/*
 * Checks how iterators started with StartSequence are advanced, what they can wait for, and what
 * ends them. The iterators add "what@frame" entries to the runner's list, and the tests step the
 * host by 0.1 s frames and compare the list with the expected frames. A sequence runs up to its
 * first yield inside StartSequence, at frame 0, and is then resumed by the host's frames. The
 * returned handle's IsDone tells whether it has ended.
 */
using System.Collections;
using Kivo.Engine.Core;
using Kivo.Engine.Time;

namespace Kivo.Engine.Tests.Time;

public sealed class SequenceTests : TenthSecondFrames
{
    private readonly Runner runner;

    public SequenceTests()
    {
        // The object's name matters: the error tests look for 'runner' in the log.
        runner = new SceneObject(host.World, "runner").AddComponent<Runner>();
    }

    /// <summary>
    /// Reads the clock at each use, so an iterator or wait condition sees the frame it is evaluated
    /// in.
    /// </summary>
    private int Frame => host.World.Clock.FrameCount;

    private sealed class Runner : Behaviour
    {
        public readonly List<string> steps = new();
    }

    private IEnumerator WaitThenRecord(object? wait)
    {
        runner.steps.Add("start@" + Frame);
        yield return wait;
        runner.steps.Add("resumed@" + Frame);
    }

    /// <summary>
    /// "seconds" follows the time scale: at 0.5 a frame gives 0.05 s, so 0.3 s takes 6 frames,
    /// while "real" ignores the scale and takes 3. Zero seconds behaves like null and still gives
    /// up one frame.
    /// </summary>
    [Theory]
    [InlineData("null", 1f, 1)]
    [InlineData("seconds", 1f, 3)]
    [InlineData("seconds", 0.5f, 6)]
    [InlineData("seconds0", 1f, 1)]
    [InlineData("real", 0.5f, 3)]
    [InlineData("frames", 1f, 4)]
    [InlineData("until", 1f, 5)]
    [InlineData("while", 1f, 5)]
    public void EachWaitResumesOnTheExpectedFrame(string kind, float timeScale, int expectedFrame)
    {
        host.World.Clock.TimeScale = timeScale;
        object? wait = kind switch
        {
            "null" => null,
            "seconds" => Wait.Seconds(0.3f),
            "seconds0" => Wait.Seconds(0f),
            "real" => Wait.RealSeconds(0.3f),
            "frames" => Wait.Frames(4),
            "until" => Wait.Until(() => Frame >= 5),
            _ => Wait.While(() => Frame < 5),
        };

        var sequence = runner.StartSequence(WaitThenRecord(wait));
        Assert.Equal(["start@0"], runner.steps); // runs at once up to the first yield
        host.Step(8);

        Assert.Equal(["start@0", $"resumed@{expectedFrame}"], runner.steps);
        Assert.True(sequence.IsDone);
    }

    private IEnumerator Outer(Sequence? other)
    {
        runner.steps.Add("outer@" + Frame);
        // Yielding an iterator runs it as part of this sequence, with no frame lost on entry or
        // return; yielding a Sequence below waits for one that runs on its own.
        yield return Inner();
        runner.steps.Add("after-inner@" + Frame);
        if (other is not null) yield return other;
        runner.steps.Add("end@" + Frame);
    }

    private IEnumerator Inner()
    {
        runner.steps.Add("inner@" + Frame);
        yield return Wait.Frames(2);
        runner.steps.Add("inner-end@" + Frame);
    }

    [Fact]
    public void NestedIteratorsRunInsideAndHandlesAreWaitedFor()
    {
        // Started before the outer sequence, so it comes first in each pass; the result at frame 5
        // depends on that order.
        var other = runner.StartSequence(WaitThenRecord(Wait.Frames(5)));
        // Drops the "start@0" entry the call above has just made.
        runner.steps.Clear();

        var outer = runner.StartSequence(Outer(other));
        host.Step(6);

        // The awaited sequence ended earlier in the same pass, so the waiter goes on in that frame.
        Assert.Equal(["outer@0", "inner@0", "inner-end@2", "after-inner@2", "resumed@5", "end@5"], runner.steps);
        Assert.True(outer.IsDone);
    }

    [Fact]
    public void AStageOperationCanBeWaitedFor()
    {
        host.World.Stages.Register("S", _ => { });
        var op = host.World.Stages.Load("S", StageLoadMode.Additive);
        IEnumerator WaitForLoad()
        {
            yield return op;
            // Reads the operation after resuming, so the entry would say False if the sequence
            // were woken too early.
            runner.steps.Add("loaded=" + op.IsDone);
        }

        runner.StartSequence(WaitForLoad());
        host.Step(2);

        Assert.Equal(["loaded=True"], runner.steps);
    }

    private IEnumerator Counter()
    {
        // Has no end of its own, so IsDone can become true only because something stopped the
        // sequence.
        while (true)
        {
            runner.steps.Add("tick@" + Frame);
            yield return null;
        }
    }

    [Theory]
    [InlineData("stop", false)]
    [InlineData("stopAll", false)]
    [InlineData("deactivate", false)]
    [InlineData("blink", false)]
    [InlineData("destroy", false)]
    [InlineData("disable", true)]
    public void SequencesEndWithTheirObjectNotWithTheBehavioursFlag(string how, bool keepsRunning)
    {
        var sequence = runner.StartSequence(Counter());
        host.Step(2);
        switch (how)
        {
            case "stop": runner.StopSequence(sequence); break;
            case "stopAll": runner.StopAllSequences(); break;
            case "deactivate": runner.SceneObject.SetActive(false); break;
            case "blink":
                // Off and on again with no frame between: the sequence must end at the switch-off
                // and not come back with the object.
                runner.SceneObject.SetActive(false);
                runner.SceneObject.SetActive(true);
                break;
            case "destroy": runner.SceneObject.Destroy(); break;
            default: runner.Enabled = false; break;
        }
        host.Step(); // a destroyed object lives to the end of the frame
        var before = runner.steps.Count;
        host.Step(3);

        Assert.Equal(keepsRunning, runner.steps.Count > before);
        Assert.Equal(!keepsRunning, sequence.IsDone);
    }

    private IEnumerator Failing()
    {
        // Gets past StartSequence, so the exception is thrown during a host frame, while other
        // sequences are being advanced.
        yield return null;
        throw new InvalidOperationException("bad step");
    }

    [Fact]
    public void AThrowingStepEndsOnlyThatSequenceAndIsLogged()
    {
        var failing = runner.StartSequence(Failing());
        // Started after the failing one and so behind it in the pass; it stops ticking if the
        // exception breaks off the pass.
        var counter = runner.StartSequence(Counter());
        host.Step(3);

        Assert.True(failing.IsDone);
        Assert.False(counter.IsDone);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("bad step") && m.Contains("'runner'"));
    }

    private sealed class FailingWait : IWaitCondition
    {
        /// <summary>
        /// Throws when the condition is polled, which covers conditions that are not made by Wait.
        /// </summary>
        public bool KeepWaiting => throw new InvalidOperationException("bad custom wait");
    }

    [Theory]
    [InlineData("until")]
    [InlineData("while")]
    [InlineData("custom")]
    public void AThrowingWaitEndsOnlyThatSequenceAndIsLogged(string kind)
    {
        object wait = kind switch
        {
            "until" => Wait.Until(() => throw new InvalidOperationException("bad wait")),
            "while" => Wait.While(() => throw new InvalidOperationException("bad wait")),
            _ => new FailingWait(),
        };
        var failing = runner.StartSequence(WaitThenRecord(wait));
        var after = runner.StartSequence(WaitThenRecord(Wait.Frames(2)));
        host.Step(3);

        Assert.True(failing.IsDone);
        Assert.True(after.IsDone);
        Assert.Equal(["start@0", "start@0", "resumed@2"], runner.steps);
        // Three frames were stepped but one error is expected, so a failed wait is not polled
        // again.
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("bad") && m.Contains("'runner'"));
    }

    [Fact]
    public void StartingOnAnInactiveObjectLogsAndGivesAFinishedHandle()
    {
        runner.SceneObject.SetActive(false);

        var sequence = runner.StartSequence(Counter());

        // The caller gets a usable handle and not null. Counter records a tick as soon as it is
        // advanced, so the empty list shows it never was.
        Assert.True(sequence.IsDone);
        Assert.Empty(runner.steps);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("'runner'") && m.Contains("inactive"));
    }
}
