/*
 * Checks calls scheduled by method name on a Behaviour: when they run, how they repeat, and what
 * cancels or refuses them. Target writes each call with its frame number into a list, and the
 * tests step the host and compare that list. Frames last 0.1 s, so a call falls on the first frame
 * whose time has reached its delay.
 */
using System.Collections;
using Kivo.Engine.Core;
using Kivo.Engine.Time;

namespace Kivo.Engine.Tests.Time;

public sealed class DelayedCallTests : TenthSecondFrames
{
    private readonly Target target;

    public DelayedCallTests()
    {
        target = new SceneObject(host.World, "target").AddComponent<Target>();
    }

    private sealed class Target : Behaviour
    {
        public readonly List<string> calls = new();

        /// <summary>
        /// Private, yet found by name, so scheduling does not need a public method.
        /// </summary>
        private void Hit() => calls.Add("hit@" + World.Clock.FrameCount);

        private void Other() => calls.Add("other@" + World.Clock.FrameCount);

        /// <summary>
        /// Public, so when scheduling it is refused, the parameter must be the reason and not the
        /// visibility.
        /// </summary>
        public void WithArgument(int x) => calls.Add("arg" + x);

        private void Again()
        {
            calls.Add("again@" + World.Clock.FrameCount + " pending=" + IsInvoking(nameof(Again)));
            // The entry above is already counted, so the runs with counts 1 and 2 schedule another
            // and the third ends the chain.
            if (calls.Count < 3) Invoke(nameof(Again), 0.1f);
        }

        public IEnumerator Sequenced()
        {
            yield return Wait.Seconds(0.2f);
            calls.Add("sequence@" + World.Clock.FrameCount);
        }
    }

    [Fact]
    public void ACallRunsOnceAfterItsDelayAndIsPendingUntilThen()
    {
        target.Invoke("Hit", 0.25f);
        Assert.True(target.IsInvoking("Hit") && target.IsInvoking());

        host.Step(5);

        // Frames end at 0.1, 0.2 and 0.3 s, and the third is the first to reach 0.25.
        Assert.Equal(["hit@3"], target.calls);
        Assert.False(target.IsInvoking());
    }

    [Fact]
    public void ARepeatingCallRunsEveryRateUntilCancelled()
    {
        target.InvokeRepeating("Hit", 0.2f, 0.3f);
        host.Step(9);
        target.CancelInvoke("Hit");
        // Without the cancel, these frames would bring further hits at 11 and 14.
        host.Step(5);

        // Due at 0.2, 0.5 and 0.8 s: the first delay, then one rate after another.
        Assert.Equal(["hit@2", "hit@5", "hit@8"], target.calls);
        Assert.False(target.IsInvoking("Hit"));
    }

    [Fact]
    public void AMethodCanScheduleItselfAgainAndIsNoLongerPendingWhileItRuns()
    {
        target.Invoke("Again", 0f);
        host.Step(4);

        // A zero delay still waits for the next frame, so the first run is at frame 1 and not at
        // once. Pending is read before rescheduling, which shows that a call leaves the schedule
        // before it runs.
        Assert.Equal(["again@1 pending=False", "again@2 pending=False", "again@3 pending=False"], target.calls);
    }

    [Theory]
    [InlineData("Hit", new[] { "other@2" })]
    [InlineData(null, new string[0])]
    public void CancelStopsOneNameOrAll(string? name, string[] expected)
    {
        target.Invoke("Hit", 0.2f);
        target.Invoke("Other", 0.2f);
        if (name is null) target.CancelInvoke();
        else target.CancelInvoke(name);
        host.Step(3);

        Assert.Equal(expected, target.calls);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("WithArgument")]
    public void AnUnknownOrParameterisedNameIsLoggedAndNothingIsScheduled(string name)
    {
        target.Invoke(name, 0.1f);
        host.Step(2);

        Assert.False(target.IsInvoking());
        var error = Assert.Single(log.Messages(LogLevel.Error));
        // The message has to give the component type as well as the method name, or a mistyped
        // name would be hard to trace.
        Assert.Contains("Target", error);
        Assert.Contains($"'{name}'", error);
        Assert.Empty(target.calls);
    }

    /// <summary>
    /// A delayed call outlives deactivation of its object, whereas a sequence is ended by it; only
    /// destruction drops the call.
    /// </summary>
    [Theory]
    [InlineData("disable", true)]
    [InlineData("deactivate", true)]
    [InlineData("destroy", false)]
    public void CallsSurviveDisablingButNotDestruction(string how, bool expectCall)
    {
        target.Invoke("Hit", 0.2f);
        switch (how)
        {
            case "disable": target.Enabled = false; break;
            case "deactivate": target.SceneObject.SetActive(false); break;
            default: target.SceneObject.Destroy(); break;
        }
        host.Step(3);

        Assert.Equal(expectCall, target.calls.Count == 1);
    }

    [Fact]
    public void DelayedCallsRunAfterSequencesInTheSameFrame()
    {
        // Scheduled before the sequence and due on the same frame, so the expected order comes
        // from the frame's phases and not from who asked first.
        target.Invoke("Hit", 0.2f);
        target.StartSequence(target.Sequenced());
        host.Step(3);

        Assert.Equal(["sequence@2", "hit@2"], target.calls);
    }

    /// <summary>
    /// NaN compares false with 0 either way, so a plain "rate &lt;= 0" test would let it through.
    /// The first delay of 0 is valid, which leaves the rate as the cause.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void ARepeatRateMustBePositive(float rate)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => target.InvokeRepeating("Hit", 0f, rate));
        Assert.Contains("'Hit'", e.Message);
    }
}
