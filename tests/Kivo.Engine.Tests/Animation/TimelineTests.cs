using Kivo.Engine.Animation;
using Kivo.Engine.Animation.Timeline;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;

namespace Kivo.Engine.Tests.Animation;

public sealed class TimelineTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.1f);
    private readonly List<string> calls = new();
    private float number;

    public void Dispose() => host.Dispose();

    /// <summary>A 2-second sequence: a flash object on during [0.5, 1.5), a mover sliding 0 → 10 on x, a number 0 → 1, calls at 0, 1 and 2.</summary>
    private (TimelineDirector Director, SceneObject Flash, SceneObject Mover) Build()
    {
        var flash = new SceneObject(host.World, "flash");
        var mover = new SceneObject(host.World, "mover");
        var timeline = new TimelineAsset("Skill");
        timeline.Add(new ActivationTrack(flash, 0.5f, 1.5f));
        timeline.Add(new TransformTrack(mover.Transform, new AnimationClip("Slide", 2f, loop: false)
            .AnimateAxis("", TransformProperty.Position, 0, AnimationCurve.Linear(0, 0, 2, 10))));
        timeline.Add(new NumberTrack(AnimationCurve.Linear(0, 0, 2, 1), v => number = v));
        timeline.Add(new EventTrack().At(0f, () => calls.Add("start")).At(1f, () => calls.Add("middle")).At(2f, () => calls.Add("end")));
        var director = new SceneObject(host.World, "director").AddComponent<TimelineDirector>();
        director.Timeline = timeline;
        return (director, flash, mover);
    }

    /// <summary>
    /// The slide covers 10 units in 2 s, so x is 5 times the time: 0.5 s gives 2.5. The activation
    /// range includes its start and excludes its end, which is why 0.5 expects true and 1.5 false.
    /// A time of 5 s lies past the end and keeps the last value, 10, and even there no key may be
    /// called.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(0.5f, true, 2.5f)]
    [InlineData(1f, true, 5f)]
    [InlineData(1.5f, false, 7.5f)]
    [InlineData(5f, false, 10f)]
    public void EvaluateAppliesTheStateOfTheCurrentTimeAtOnceWithoutCalls(float time, bool flashActive, float x)
    {
        var (director, flash, mover) = Build();
        director.Time = time;
        director.Evaluate();
        Assert.Equal(flashActive, flash.ActiveSelf);
        Assert.Equal(x, mover.Transform.LocalPosition.X, 3);
        Assert.Equal(DirectorState.Stopped, director.State);
        Assert.Empty(calls);
    }

    [Fact]
    public void PlayRunsToTheEndCallsEachKeyOnceAndReportsFinished()
    {
        var (director, flash, mover) = Build();
        var finished = 0;
        director.Finished += _ => finished++;
        Assert.Equal(2f, director.Duration);
        // Stop and Evaluate at time 0 come before Play to show that neither fires the key at 0 nor
        // counts as finishing; otherwise "start" would appear twice or finished would reach 2.
        director.Time = 0f;
        director.Stop();
        director.Evaluate();
        director.Play();
        host.RunSeconds(1.05f);
        Assert.Equal(["start", "middle"], calls);
        Assert.True(flash.ActiveSelf);
        // Running 1.05 s takes eleven whole frames of 0.1 s, so the time is 1.1 and the number is
        // 1.1 / 2 = 0.55.
        Assert.Equal(0.55f, number, 2);
        host.RunSeconds(1.5f);
        Assert.Equal(["start", "middle", "end"], calls);
        Assert.Equal(1, finished);
        Assert.Equal(DirectorState.Stopped, director.State);
        // Finishing rewinds Time to 0, yet the mover stays at 10: the rewind does not apply the
        // transform track again.
        Assert.Equal(0f, director.Time);
        Assert.False(flash.ActiveSelf, "stopping resets activation tracks");
        Assert.Equal(10f, mover.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void SettingTheTimeWhilePlayingJumpsWithoutReplayingEarlierKeys()
    {
        var (director, _, mover) = Build();
        director.Play();
        host.Step();
        // The first frame has already fired the key at 0. The jump passes over the key at 1, which
        // must stay silent, and the next frame reaches 1.6 s, so x = 5 * 1.6 = 8.
        director.Time = 1.5f;
        host.Step();
        Assert.Equal(["start"], calls);
        Assert.Equal(8f, mover.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// The run goes 0.5 s beyond the 2 s end. Hold stays Playing at 2, Loop wraps to 2.5 - 2 = 0.5,
    /// and None stops and rewinds to 0. Finished is raised once for Hold and None but not for Loop.
    /// </summary>
    [Theory]
    [InlineData(DirectorWrapMode.Hold, DirectorState.Playing, 2f)]
    [InlineData(DirectorWrapMode.Loop, DirectorState.Playing, 0.5f)]
    [InlineData(DirectorWrapMode.None, DirectorState.Stopped, 0f)]
    public void WrapModesDecideWhatHappensAtTheEnd(DirectorWrapMode mode, DirectorState state, float time)
    {
        var (director, _, _) = Build();
        director.WrapMode = mode;
        var finished = 0;
        director.Finished += _ => finished++;
        director.Play();
        host.RunSeconds(2.5f);
        Assert.Equal(state, director.State);
        Assert.Equal(time, director.Time, 3);
        Assert.Equal(mode == DirectorWrapMode.Loop ? 0 : 1, finished);
        // The second "start" shows that wrapping fires the key at 0 again.
        if (mode == DirectorWrapMode.Loop) Assert.Equal(["start", "middle", "end", "start"], calls);
    }

    [Fact]
    public void AnAnimatorTrackFiresTriggersAsPlaybackPassesThem()
    {
        var figure = new SceneObject(host.World, "catapult");
        var controller = new AnimatorController();
        controller.AddState("Idle", null);
        // Shoot lasts 1 s, longer than the run that follows the trigger, so the state has not gone
        // back to Idle when it is checked.
        controller.AddTriggeredState("Shoot", new AnimationClip("Shoot", 1f, loop: false), nextState: "Idle");
        var animator = figure.AddComponent<Animator>();
        animator.Controller = controller;
        var timeline = new TimelineAsset();
        timeline.Add(new AnimatorTriggerTrack(animator).At(0.3f, "Shoot"));
        var director = new SceneObject(host.World, "director").AddComponent<TimelineDirector>();
        director.Timeline = timeline;
        director.WrapMode = DirectorWrapMode.Hold;
        director.Play();
        host.RunSeconds(0.25f);
        Assert.Equal("Idle", animator.CurrentStateName);
        host.RunSeconds(0.2f);
        Assert.Equal("Shoot", animator.CurrentStateName);
    }

    [Fact]
    public void PlayWithoutATimelineIsAClearError()
    {
        var director = new SceneObject(host.World, "director").AddComponent<TimelineDirector>();
        Assert.Throws<InvalidOperationException>(director.Play);
    }
}
