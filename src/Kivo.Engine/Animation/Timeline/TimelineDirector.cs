using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;

namespace Kivo.Engine.Animation.Timeline;

/// <summary>
/// Plays a <see cref="TimelineAsset"/>: each frame while playing the time advances, every track
/// is applied at the new time and the one-off keys passed since the last frame run.
/// <see cref="Evaluate"/> applies the current time at once without running one-off keys;
/// <see cref="Stop"/> rewinds to 0 and resets the tracks; <see cref="Finished"/> is raised when
/// playback reaches the end (see <see cref="WrapMode"/>).
/// </summary>
public sealed class TimelineDirector : Behaviour, IAnimated
{
    [RuntimeState] private float time;
    [RuntimeState] private float lastPassed = -1f;
    [RuntimeState] private bool finishedReported;
    [RuntimeState] private int animationSlot = -1;

    int IAnimated.AnimationSlot
    {
        get => animationSlot;
        set => animationSlot = value;
    }

    public TimelineAsset? Timeline { get; set; }

    public DirectorWrapMode WrapMode { get; set; } = DirectorWrapMode.None;

    public bool PlayOnEnable { get; set; }

    /// <summary>Use real time instead of scaled frame time.</summary>
    public bool UnscaledTime { get; set; }

    [RuntimeState]
    public DirectorState State { get; private set; } = DirectorState.Stopped;

    public float Duration => Timeline?.Duration ?? 0f;

    /// <summary>The playback time in seconds; setting it moves the playhead without applying (call <see cref="Evaluate"/> for that).</summary>
    public float Time
    {
        get => time;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentException($"Timeline time must be finite, got {value}");
            time = MathF.Max(0f, value);
            lastPassed = time > 0f ? time : -1f;
            finishedReported = false;
        }
    }

    public bool IsPlaying => State == DirectorState.Playing;

    /// <summary>Raised when playback reaches the end.</summary>
    public event Action<TimelineDirector>? Finished;

    public void Play()
    {
        if (Timeline is null) throw new InvalidOperationException($"Director on '{Name}' has no timeline");
        if (State == DirectorState.Playing) return;
        State = DirectorState.Playing;
        finishedReported = false;
        if (IsActiveAndEnabled) World.GetSystem<AnimationSystem>().Add(this);
    }

    public void Pause()
    {
        if (State == DirectorState.Playing) State = DirectorState.Paused;
    }

    public void Resume()
    {
        if (State == DirectorState.Paused) State = DirectorState.Playing;
    }

    /// <summary>Stops playback, rewinds to 0 and resets the tracks.</summary>
    public void Stop()
    {
        var was = State;
        State = DirectorState.Stopped;
        time = 0f;
        lastPassed = -1f;
        if (was != DirectorState.Stopped && Timeline is not null)
            foreach (var t in Timeline.Tracks) t.Reset();
    }

    /// <summary>Applies the state of every track at the current time now.</summary>
    public void Evaluate()
    {
        if (Timeline is null) return;
        var tracks = Timeline.Tracks;
        for (var i = 0; i < tracks.Count; i++) tracks[i].Apply(time);
    }

    void IAnimated.Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (State != DirectorState.Playing || Timeline is null) return;
        var duration = Timeline.Duration;
        time += UnscaledTime ? unscaledDeltaTime : deltaTime;
        var reachedEnd = time >= duration;
        if (reachedEnd && WrapMode == DirectorWrapMode.Loop && duration > 0f)
        {
            PassKeys(lastPassed, duration);
            time = MathEx.Repeat(time, duration);
            lastPassed = -1f;
            reachedEnd = false;
        }
        if (reachedEnd) time = duration;
        PassKeys(lastPassed, time);
        lastPassed = time;
        if (State != DirectorState.Playing) return; // a key stopped us
        Evaluate();
        if (!reachedEnd || finishedReported) return;
        finishedReported = true;
        if (WrapMode == DirectorWrapMode.None) Stop();
        Finished?.Invoke(this);
    }

    private void PassKeys(float from, float to)
    {
        var tracks = Timeline!.Tracks;
        for (var i = 0; i < tracks.Count; i++) tracks[i].Pass(from, to);
    }

    protected internal override void OnEnabled()
    {
        World.GetSystem<AnimationSystem>().Add(this);
        if (PlayOnEnable && Timeline is not null && State != DirectorState.Playing)
        {
            Time = 0f;
            Play();
        }
    }

    protected internal override void OnDisabled() => World.GetSystem<AnimationSystem>().Remove(this);
}
