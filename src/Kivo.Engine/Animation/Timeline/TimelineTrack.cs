namespace Kivo.Engine.Animation.Timeline;

/// <summary>
/// One track of a timeline. <see cref="Apply"/> sets the state the track has at a time (so
/// jumping and evaluating work); <see cref="Pass"/> runs what happens once when playback crosses
/// a moment (triggers, calls), for the span (from, to].
/// </summary>
public abstract class TimelineTrack
{
    /// <summary>The last moment the track does anything.</summary>
    public abstract float EndTime { get; }

    public virtual void Apply(float time)
    {
    }

    public virtual void Pass(float from, float to)
    {
    }

    /// <summary>Playback stopped: undo what should not outlive the sequence.</summary>
    public virtual void Reset()
    {
    }
}
