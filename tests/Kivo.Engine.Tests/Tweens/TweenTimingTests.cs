/*
 * Checks how tweens follow the world's clock: loops, delays, pausing, restarting, killing, time
 * scale, easing, callbacks and rejected input. The usual path is to start a tween through Count or
 * the runner, step the host by whole frames of 0.25 s, then compare the last value the setter
 * wrote and the state of the handle. Many setters write into the shared value field, which starts
 * at 0 in each test because xUnit builds a new instance per test.
 */
using Kivo.Engine.Tweens;

namespace Kivo.Engine.Tests.Tweens;

public sealed class TweenTimingTests : TweenTestHost
{
    private float value;

    /// <summary>
    /// Linear ease keeps the value proportional to elapsed time, so expected values follow from the
    /// frame count: 0 to 1 over 1 s is 0.25 after one frame.
    /// </summary>
    private Tween Count(float from, float to, float seconds) =>
        Runner.FromTo(from, to, seconds, v => value = v).WithEase(Ease.Linear);

    /// <summary>
    /// Each loop lasts four frames. Five frames are 1.25 s, a quarter into the second loop: Restart
    /// gives 0.25, Yoyo has run back to 0.75, and Incremental adds the finished loop for 1.25.
    /// After 41 frames ten loops have ended, so Yoyo is going forwards again at 0.25. A count of -1
    /// is endless and 0 plays once.
    /// </summary>
    [Theory]
    // loops, mode, frames of 0.25 s, value then, still running, loop ends seen
    [InlineData(3, LoopMode.Restart, 5, 0.25f, true, 1)]
    [InlineData(3, LoopMode.Restart, 12, 1f, false, 3)]
    [InlineData(2, LoopMode.Yoyo, 5, 0.75f, true, 1)]
    [InlineData(2, LoopMode.Yoyo, 8, 0f, false, 2)]
    [InlineData(3, LoopMode.Incremental, 5, 1.25f, true, 1)]
    [InlineData(3, LoopMode.Incremental, 12, 3f, false, 3)]
    [InlineData(-1, LoopMode.Restart, 41, 0.25f, true, 10)]
    [InlineData(-1, LoopMode.Yoyo, 41, 0.25f, true, 10)]
    [InlineData(-1, LoopMode.Incremental, 41, 10.25f, true, 10)]
    [InlineData(0, LoopMode.Restart, 4, 1f, false, 1)]
    public void LoopsRepeatTheTweenInTheirMode(int loops, LoopMode mode, int frames, float expected, bool running, int loopEnds)
    {
        var ends = 0;
        var completes = 0;
        var t = Count(0f, 1f, 1f).WithLoops(loops, mode).OnLoopComplete(() => ends++).OnComplete(() => completes++);

        Host.Step(frames);

        Assert.Equal(expected, value, 5);
        Assert.Equal(running, t.IsActive);
        Assert.Equal(loopEnds, ends);
        // Completion fires once, after the last loop, and not while the tween still runs.
        Assert.Equal(running ? 0 : 1, completes);
    }

    /// <summary>
    /// Three frames are 0.75 s, about 750 million loops of this length, so even int.MaxValue loops
    /// are not used up and the tween must still be active.
    /// </summary>
    [Theory]
    [InlineData(-1, LoopMode.Restart)]
    [InlineData(-1, LoopMode.Yoyo)]
    [InlineData(int.MaxValue, LoopMode.Restart)]
    public async Task ALoopFarShorterThanAFrameDoesNotHangTheFrame(int loops, LoopMode mode)
    {
        // Shorter than float precision at a quarter second: subtracting it changes nothing.
        var t = Count(0f, 1f, 1e-9f).WithLoops(loops, mode);

        // An endless loop inside Step would never return, so the frames run on another task;
        // racing it against a delay turns a hang into a failed assertion.
        var frames = Task.Run(() => Host.Step(3));

        Assert.True(await Task.WhenAny(frames, Task.Delay(TimeSpan.FromSeconds(30))) == frames, "the frames never finished");
        Assert.True(t.IsActive);
        Assert.InRange(value, 0f, 1f);
    }

    [Fact]
    public void ManyShortLoopsInOneFrameStillCountAndEndOnTime()
    {
        var completes = 0;
        var t = Count(0f, 1f, 0.0001f).WithLoops(4000).OnComplete(() => completes++);

        Host.Step(); // a quarter second: 2,500 loops, more than are played one by one
        // 0.0001 has no exact float form, so rounding may leave the 2,500th loop just short of its
        // end.
        Assert.InRange(t.CompletedLoops, 2499, 2500);
        Assert.True(t.IsActive);

        Host.Step(); // past the 4,000th
        Assert.False(t.IsActive);
        Assert.Equal(1, completes);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void DelayHoldsTheStartUntilItHasPassed()
    {
        // -1 lies outside the tween's range, so it shows that the setter is not called during the
        // delay.
        value = -1f;
        var t = Count(0f, 1f, 1f).WithDelay(0.5f);

        Host.Step(1);
        Assert.Equal(-1f, value);
        Assert.Equal(0f, t.Elapsed);

        // The delay ends exactly on this frame with no time left over, so only the start value is
        // written and progress begins a frame later.
        Host.Step(1);
        Assert.Equal(0f, value);
        Host.Step(1);
        Assert.Equal(0.25f, value);
    }

    [Fact]
    public void StartValueIsReadWhenTheDelayEnds()
    {
        var target = NewTransform();
        target.MoveLocalTo(new(10, 0, 0), 1f).WithEase(Ease.Linear).WithDelay(0.5f);
        Host.Step(1);
        target.LocalPosition = new(2, 0, 0);

        // The delay ends on frame 2 and the start is read then, as 2. Two more frames are half the
        // duration: 2 + (10 - 2) × 0.5 = 6.
        Host.Step(3);

        Assert.Equal(6f, target.LocalPosition.X);
    }

    [Fact]
    public void DelayedCallRunsOnceAfterItsDelay()
    {
        var calls = 0;
        var t = Runner.DelayedCall(1f, () => calls++);

        // Three frames are 0.75 s, short of the 1 s delay; the fourth reaches it exactly.
        Host.Step(3);
        Assert.Equal(0, calls);
        Host.Step(1);
        Assert.Equal(1, calls);
        Assert.False(t.IsActive);
        Host.Step(4);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// A plain kill leaves the value at 0.25 and reports nothing; with completing it jumps to 1 and
    /// reports once. The eight frames after it would expose a tween that is still updated.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25f, 0)]
    [InlineData(true, 1f, 1)]
    public void KillStopsWithOrWithoutCompleting(bool complete, float expected, int completions)
    {
        var done = 0;
        var t = Count(0f, 1f, 1f).OnComplete(() => done++);
        Host.Step(1);

        t.Kill(complete);
        Host.Step(8);

        Assert.Equal(expected, value);
        Assert.Equal(completions, done);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void KillWithCompletingBeforeTheTweenStartedStillReachesTheEnd()
    {
        value = -1f;
        var done = false;
        var t = Count(0f, 1f, 1f).WithDelay(5f).OnComplete(() => done = true);

        // Completing skips the rest of the delay and writes the end value inside this call,
        // without a step.
        t.Kill(complete: true);

        Assert.Equal(1f, value);
        Assert.True(done);
    }

    [Fact]
    public void KillingAnEndlessTweenWithCompletingEndsItsCurrentLoop()
    {
        var done = 0;
        var t = Count(0f, 1f, 1f).WithLoops(-1, LoopMode.Yoyo).OnComplete(() => done++);
        Host.Step(5); // backwards, second loop

        // At 1.25 s the second loop is on its way from 1 to 0 and stands at 0.75. An endless tween
        // has no last loop, so completing goes to the end of this one, which is 0.
        t.Complete();

        Assert.Equal(0f, value);
        Assert.Equal(1, done);
    }

    [Fact]
    public void PausePlayAndRestartControlTheClock()
    {
        var t = Count(0f, 1f, 1f);
        Host.Step(1);
        t.Pause();
        // Paused frames are not made up later: the next played frame goes from 0.25 to 0.5.
        Host.Step(3);
        Assert.Equal(0.25f, value);
        Assert.False(t.IsPlaying);

        t.Play();
        Host.Step(1);
        Assert.Equal(0.5f, value);

        t.Restart();
        Assert.Equal(0f, value);
        Host.Step(1);
        Assert.Equal(0.25f, value);
    }

    [Fact]
    public void RestartKeepsTheStartValueCapturedAtTheFirstPlay()
    {
        var target = NewTransform();
        // KeepAfterComplete leaves the tween usable after the fourth frame, so Restart still has
        // something to act on.
        var t = target.MoveLocalTo(new(4, 0, 0), 1f).WithEase(Ease.Linear).KeepAfterComplete();
        Host.Step(4);
        Assert.True(t.IsComplete);

        target.LocalPosition = new(100, 0, 0);
        // Restart writes the start captured earlier, 0, over the 100 just set. Half-way to 4 is
        // then 2.
        t.Restart();
        Assert.Equal(0f, target.LocalPosition.X);
        Host.Step(2);
        Assert.Equal(2f, target.LocalPosition.X);
    }

    [Fact]
    public void RestartFromTheCompletionCallbackKeepsTheTweenAlive()
    {
        var rounds = 0;
        // Declared first because the callback captures it; when the callback runs, it holds the
        // real handle.
        Tween t = default;
        t = Count(0f, 1f, 0.5f).OnComplete(() =>
        {
            if (++rounds < 3) t.Restart();
        });

        // A round takes two frames, so the third ends on frame 6; the remaining frames show that
        // it was the last.
        Host.Step(10);

        Assert.Equal(3, rounds);
        Assert.False(t.IsActive);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.5f)]
    public void RealTimeTweensIgnoreTheTimeScale(bool realTime, float expected)
    {
        // At scale 0 scaled time stands still, while real time still gains 0.25 s a frame and
        // reaches the call's 0.5 s delay on the second.
        World.Clock.TimeScale = 0f;
        Count(0f, 1f, 1f).UseRealTime(realTime);
        var calls = 0;
        Runner.DelayedCall(0.5f, () => calls++, realTime);

        Host.Step(2);

        Assert.Equal(expected, value);
        Assert.Equal(realTime ? 1 : 0, calls);
    }

    [Fact]
    public void HalfTimeScaleHalvesScaledTweens()
    {
        World.Clock.TimeScale = 0.5f;
        Count(0f, 1f, 1f);
        Host.Step(2);
        Assert.Equal(0.25f, value);
    }

    [Fact]
    public void DefaultEaseAppliesToNewTweens()
    {
        Assert.Equal(Ease.OutQuad, Runner.DefaultEase);
        Runner.FromTo(0f, 1f, 1f, v => value = v);
        // Half-way, OutQuad gives 1 - 0.5² = 0.75, and InQuad below gives 0.5² = 0.25.
        Host.Step(2);
        Assert.Equal(0.75f, value);

        Runner.DefaultEase = Ease.InQuad;
        Runner.FromTo(0f, 1f, 1f, v => value = v);
        // The first tween is still running and reaches 1 on the second of these frames; 0.25 is
        // read because the newer tween writes after it.
        Host.Step(2);
        Assert.Equal(0.25f, value);
    }

    [Fact]
    public void GetterTweenReadsItsStartAndReachesTheEnd()
    {
        value = 3f;
        var updates = 0;
        // The tween runs from the 3 read by the getter to 5, so it is at 4 half-way. It ends on
        // the fourth frame, and the two frames after that add no updates.
        Runner.To(() => value, v => value = v, 5f, 1f).WithEase(Ease.Linear).OnUpdate(() => updates++);
        Host.Step(2);
        Assert.Equal(4f, value);
        Host.Step(4);
        Assert.Equal(5f, value);
        Assert.Equal(4, updates);
    }

    [Fact]
    public void RelativeTweenEndsAtStartPlusOffset()
    {
        value = 3f;
        // AsRelative makes 2 an offset from the start that was read: 3 + 2 = 5.
        Runner.To(() => value, v => value = v, 2f, 1f).AsRelative();
        Host.Step(4);
        Assert.Equal(5f, value);
    }

    [Fact]
    public void ZeroDurationCompletesOnItsFirstUpdate()
    {
        var done = false;
        Count(0f, 7f, 0f).OnComplete(() => done = true);
        Host.Step(1);
        Assert.Equal(7f, value);
        Assert.True(done);
    }

    [Fact]
    public void CallbacksMayStartAndKillTweensDuringTheUpdate()
    {
        var other = Count(0f, 1f, 10f);
        var started = default(Tween);
        Runner.DelayedCall(0.25f, () =>
        {
            other.Kill();
            started = Runner.FromTo(5f, 6f, 1f, _ => { });
            Runner.DelayedCall(0f, () => { });
        });

        // The call fires within this frame's update. The tween it starts is not advanced in the
        // same frame, so its elapsed time is 0 now and 0.25 after the next step.
        Host.Step(1);
        Assert.False(other.IsActive);
        Assert.True(started.IsActive);
        Assert.Equal(0f, started.Elapsed);
        Host.Step(1);
        Assert.Equal(0.25f, started.Elapsed);
    }

    [Fact]
    public void StaleHandleDoesNotReachTheTweenThatReusedItsObject()
    {
        var first = Count(0f, 1f, 0.25f);
        Host.Step(2);
        Assert.False(first.IsActive);

        // The first tween has ended, so this one can take over its pooled object; calls through
        // the old handle must then do nothing.
        var second = Runner.FromTo(0f, 1f, 10f, _ => { });
        first.Kill();
        first.Pause();

        Assert.True(second.IsActive);
        Assert.True(second.IsPlaying);
        Assert.Equal(1, Runner.ActiveCount);
    }

    [Fact]
    public void ThrowingCallbackIsReportedAndTheTweenGoesOn()
    {
        var reported = new List<string>();
        World.ExceptionHandler = (_, where) => reported.Add(where);
        // A callback's exception goes to the world's handler and the tween carries on, so two
        // frames give two reports.
        var t = Count(0f, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));

        Host.Step(2);

        Assert.Equal(0.5f, value);
        Assert.True(t.IsActive);
        Assert.Equal(2, reported.Count);
    }

    [Fact]
    public void ThrowingSetterStopsItsTween()
    {
        var reported = 0;
        World.ExceptionHandler = (_, _) => reported++;
        // A throwing setter ends its tween, unlike a throwing update callback, so three frames
        // give only one report.
        var t = Runner.FromTo(0f, 1f, 1f, _ => throw new InvalidOperationException("bad target"));

        Host.Step(3);

        Assert.False(t.IsActive);
        Assert.Equal(1, reported);
    }

    /// <summary>
    /// Durations and delays must be finite and not negative; an endless tween is asked for with a
    /// loop count of -1.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void BadDurationsAreRejected(float seconds)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Runner.FromTo(0f, 1f, seconds, _ => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => Count(0f, 1f, 1f).WithDelay(seconds));
    }

    [Fact]
    public void LoopCountBelowEndlessIsRejected()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Count(0f, 1f, 1f).WithLoops(-2));
    }

    [Fact]
    public void BadValuesAreRejectedWhereTheTweenIsMade()
    {
        // Assert.Throws wants the exact type: values that are not finite give ArgumentException,
        // undefined eases its subclass ArgumentOutOfRangeException.
        Assert.Throws<ArgumentException>(() => Runner.FromTo(0f, float.NaN, 1f, _ => { }));
        Assert.Throws<ArgumentException>(() => NewTransform().MoveTo(new(float.PositiveInfinity, 0, 0), 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Count(0f, 1f, 1f).WithEase((Ease)999));
        Assert.Throws<ArgumentOutOfRangeException>(() => Runner.DefaultEase = (Ease)(-1));
    }

    [Fact]
    public void ARejectedStartValueLeavesNoTweenBehind()
    {
        var reported = 0;
        World.ExceptionHandler = (_, _) => reported++;

        // FromTo itself must throw and leave nothing registered that later frames could update or
        // report.
        Assert.Throws<ArgumentException>(() => Runner.FromTo(float.NaN, 1f, 1f, _ => { }));
        Host.Step(2);

        Assert.Equal(0, Runner.ActiveCount);
        Assert.Equal(0, reported);
    }

    [Fact]
    public void KillingEverythingFromACallbackMidWalkIsSafe()
    {
        var values = new float[10];
        var handles = new Tween[10];
        for (var i = 0; i < handles.Length; i++)
        {
            // Closures in a for loop share one i, so without this copy the setters would index
            // with 10, past the end of the array.
            var k = i;
            handles[i] = Runner.FromTo(0f, 1f, 1f, v => values[k] = v).WithEase(Ease.Linear);
        }
        // Tweens update in creation order: 0 to 3 have written 0.25 when this runs, and 4 to 9
        // must be skipped in the rest of the same walk.
        handles[3].OnUpdate(() => Runner.KillAll());

        Host.Step(1);

        Assert.All(handles, h => Assert.False(h.IsActive));
        Assert.Equal(0, Runner.ActiveCount);
        Assert.Equal(0.25f, values[3]);
        Assert.Equal(0f, values[4]);
        Host.Step(4);
        Assert.Equal(0f, values[9]);
    }

    [Fact]
    public void PooledTweensStayIndependentAcrossManyRounds()
    {
        for (var round = 0; round < 5; round++)
        {
            var results = new float[50];
            var completions = 0;
            for (var i = 0; i < results.Length; i++)
            {
                var k = i;
                // Durations cycle through one to four frames, so tweens finish at different times
                // and all have ended after four. Each slot must hold its own index, which would
                // fail if a reused tween kept an earlier setter or end value.
                Runner.FromTo(0f, k, (1 + k % 4) * Frame, v => results[k] = v).OnComplete(() => completions++);
            }
            Host.Step(4);
            Assert.Equal(results.Length, completions);
            Assert.Equal(Enumerable.Range(0, results.Length).Select(i => (float)i), results);
            Assert.Equal(0, Runner.ActiveCount);
        }
    }
}
