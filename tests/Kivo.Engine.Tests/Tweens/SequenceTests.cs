/*
 * Tests tween sequences, which place tweens, pauses and callbacks on one shared timeline. The
 * fixture's base class supplies the host, the tween runner and fresh transforms; one host step
 * advances time by 0.25 s, so four steps make a second. Tests build a timeline, step to a chosen
 * time and check positions, the order of log entries or whether the handle is still active. Once a
 * tween is appended, its sequence drives it.
 */
using System.Numerics;
using Kivo.Engine.Tweens;

namespace Kivo.Engine.Tests.Tweens;

public sealed class SequenceTests : TweenTestHost
{
    private readonly List<string> log = new();

    /// <summary>
    /// A tween that changes nothing and only logs its name on completion, so the log shows the
    /// order in which children end.
    /// </summary>
    private Tween Step(string name, float seconds) =>
        Runner.FromTo(0f, 1f, seconds, _ => { }).WithEase(Ease.Linear).OnComplete(() => log.Add(name));

    [Fact]
    public void AppendJoinInsertIntervalAndCallbacksRunInTimelineOrder()
    {
        var s = Runner.CreateSequence()
            .Append(Step("a", 1f))          // 0 .. 1
            .Join(Step("b", 0.5f))          // 0 .. 0.5
            .AppendInterval(0.5f)           // 1 .. 1.5
            .AppendCallback(() => log.Add("call@1.5"))
            .Append(Step("c", 0.5f))        // 1.5 .. 2
            .Insert(0.25f, Step("d", 0.5f)) // 0.25 .. 0.75
            .InsertCallback(0.5f, () => log.Add("call@0.5"));
        var done = false;
        s.OnComplete(() => done = true);
        // Joined and inserted items overlap the others and add no length: 1 + 0.5 + 0.5 = 2.
        Assert.Equal(2f, s.Duration);

        // Now at 0.5 s, where b ends and the callback is due; b comes first in the log. One more
        // step reaches 0.75 s, the end of d.
        Host.Step(2);
        Assert.Equal(["b", "call@0.5"], log);
        Host.Step(1);
        Assert.Equal(["b", "call@0.5", "d"], log);
        Host.Step(5);

        Assert.Equal(["b", "call@0.5", "d", "a", "call@1.5", "c"], log);
        Assert.True(done);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void AppendedMovesFollowEachOtherOnOneTransform()
    {
        var t = NewTransform();
        Runner.CreateSequence()
            .Append(t.MoveLocalTo(new(4, 0, 0), 1f).WithEase(Ease.Linear))
            .Append(t.MoveLocalTo(new(4, 4, 0), 1f).WithEase(Ease.Linear));

        Host.Step(2);
        Assert.Equal(new Vector3(2, 0, 0), t.LocalPosition);
        // At 1.5 s the second move is half done and x is still 4. It must therefore take its start
        // from where the first move ended, not from the position when it was created.
        Host.Step(4);
        Assert.Equal(new Vector3(4, 2, 0), t.LocalPosition);
        Host.Step(2);
        Assert.Equal(new Vector3(4, 4, 0), t.LocalPosition);
    }

    /// <summary>
    /// One pass lasts 2 s, or 8 frames. Frame 9 is 0.25 s into the second pass, so x = 0.5. In Yoyo
    /// the second pass runs backwards: frame 10 is 0.5 s back from the end, so x = 3, and frame 16
    /// is at the start again. With endless loops, frame 33 is one frame into the fifth pass.
    /// </summary>
    [Theory]
    // loops, mode, frames, expected x
    [InlineData(2, LoopMode.Restart, 9, 0.5f)]
    [InlineData(2, LoopMode.Restart, 16, 4f)]
    [InlineData(2, LoopMode.Yoyo, 10, 3f)]
    [InlineData(2, LoopMode.Yoyo, 14, 1f)]
    [InlineData(2, LoopMode.Yoyo, 16, 0f)]
    [InlineData(-1, LoopMode.Restart, 33, 0.5f)]
    public void SequencesLoop(int loops, LoopMode mode, int frames, float expectedX)
    {
        var t = NewTransform();
        Runner.CreateSequence()
            .Append(t.MoveLocalTo(new(2, 0, 0), 1f).WithEase(Ease.Linear))
            .Append(t.MoveLocalTo(new(4, 0, 0), 1f).WithEase(Ease.Linear))
            .WithLoops(loops, mode);

        Host.Step(frames);

        Assert.Equal(expectedX, t.LocalPosition.X, 5);
    }

    [Fact]
    public void CallbacksFireOncePerForwardPass()
    {
        var calls = 0;
        // Three passes of 1 s: forward, back, forward. The callback at 0.5 s is skipped on the way
        // back, which leaves 2 calls.
        Runner.CreateSequence().AppendInterval(0.5f).AppendCallback(() => calls++).AppendInterval(0.5f).WithLoops(3, LoopMode.Yoyo);
        Host.Step(12);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void ChildDelayCountsAsPartOfItsLength()
    {
        var t = NewTransform();
        var s = Runner.CreateSequence().Append(t.MoveLocalTo(new(1, 0, 0), 0.5f).WithDelay(0.5f)).AppendCallback(() => { });
        // 0.5 s of delay plus 0.5 s of movement. After two steps the delay has just run out and
        // the transform hasn't moved.
        Assert.Equal(1f, s.Duration);
        Host.Step(2);
        Assert.Equal(0f, t.LocalPosition.X);
        Host.Step(2);
        Assert.Equal(1f, t.LocalPosition.X);
    }

    [Fact]
    public void KillingASequenceWithCompletingRunsEveryChildToItsEnd()
    {
        var t = NewTransform();
        var s = Runner.CreateSequence()
            .Append(t.MoveLocalTo(new(1, 0, 0), 1f))
            .Append(t.ScaleTo(3f, 1f))
            .AppendCallback(() => log.Add("end"));
        Host.Step(1);

        // Only 0.25 s has passed, so the scale tween hasn't begun; completing must still take it
        // to its end value and fire the closing callback.
        s.Kill(complete: true);

        Assert.Equal(new Vector3(1, 0, 0), t.LocalPosition);
        Assert.Equal(new Vector3(3f), t.LocalScale);
        Assert.Equal(["end"], log);
    }

    [Fact]
    public void PausedSequenceHoldsAndRestartRewinds()
    {
        var t = NewTransform();
        var s = Runner.CreateSequence().Append(t.MoveLocalTo(new(4, 0, 0), 1f).WithEase(Ease.Linear));
        Host.Step(2);
        s.Pause();
        Host.Step(2);
        Assert.Equal(2f, t.LocalPosition.X);
        // Restart rewinds the transform at once, without waiting for a step, and also lifts the
        // pause, as the next step moves it.
        s.Restart();
        Assert.Equal(0f, t.LocalPosition.X);
        Host.Step(1);
        Assert.Equal(1f, t.LocalPosition.X);
    }

    [Fact]
    public void NestedSequencePlaysInsideItsParent()
    {
        var t = NewTransform();
        var inner = Runner.CreateSequence()
            .Append(t.MoveLocalTo(new(1, 0, 0), 0.5f).WithEase(Ease.Linear))
            .Append(t.MoveLocalTo(new(2, 0, 0), 0.5f).WithEase(Ease.Linear));
        // The inner sequence now occupies 0.5 to 1.5 s of the parent. It doesn't also play by
        // itself, or x would already have moved at 0.5 s.
        Runner.CreateSequence().AppendInterval(0.5f).Append(inner);

        Host.Step(2);
        Assert.Equal(0f, t.LocalPosition.X);
        Host.Step(2);
        Assert.Equal(1f, t.LocalPosition.X);
        Host.Step(1);
        Assert.Equal(1.5f, t.LocalPosition.X);
    }

    [Fact]
    public void ChildrenAreControlledThroughTheSequence()
    {
        var child = Step("x", 1f);
        Runner.CreateSequence().Append(child);
        // After Append the child's own handle refuses control, since killing or looping it would
        // change a timeline already laid out.
        Assert.Throws<InvalidOperationException>(() => child.Kill());
        Assert.Throws<InvalidOperationException>(() => child.WithLoops(2));
    }

    [Fact]
    public void BadChildrenAreRejected()
    {
        var endless = Step("e", 1f).WithLoops(-1);
        var s = Runner.CreateSequence();
        // An endless child has no length, so nothing could be placed after it.
        Assert.Throws<ArgumentException>(() => s.Append(endless));
        Assert.Throws<ArgumentException>(() => s.Append(default));
        Assert.Throws<ArgumentException>(() => s.Append(s));
        Assert.Throws<ArgumentException>(() => s.WithLoops(2, LoopMode.Incremental));

        var playing = Step("p", 1f);
        Host.Step(1);
        Assert.Throws<ArgumentException>(() => Runner.CreateSequence().Append(playing));
        // A different exception type from the cases above: here the child is fine, but the
        // sequence has already been through a step and takes no more children.
        Assert.Throws<InvalidOperationException>(() => s.Append(Step("late", 1f)));
    }

    [Fact]
    public void DestroyedTargetInsideASequenceIsSkippedQuietly()
    {
        var errors = 0;
        World.ExceptionHandler = (_, _) => errors++;
        var a = NewTransform("a");
        var b = NewTransform("b");
        var s = Runner.CreateSequence().Append(a.MoveLocalTo(new(1, 0, 0), 0.5f)).Append(b.MoveLocalTo(new(1, 0, 0), 0.5f));
        Host.Step(1);
        // Destroyed halfway through its own move. The timeline keeps its length, so b still moves
        // from 0.5 to 1 s and the sequence ends normally.
        a.SceneObject.Destroy();
        Host.Step(4);
        Assert.Equal(0, errors);
        Assert.Equal(1f, b.LocalPosition.X);
        Assert.False(s.IsActive);
    }
}
