using Kivo.Engine.Core;

namespace Kivo.Engine.Animation.Timeline;

/// <summary>Keeps an object active during [start, end) and inactive outside it while the timeline is evaluated.</summary>
public sealed class ActivationTrack : TimelineTrack
{
    public ActivationTrack(SceneObject target, float start, float end)
    {
        if (end < start) throw new ArgumentException($"Activation of '{target.Name}' ends ({end}) before it starts ({start})");
        Target = target;
        Start = start;
        End = end;
    }

    public SceneObject Target { get; set; }

    public float Start { get; }

    public float End { get; }

    /// <summary>State to leave the object in when the timeline stops: null keeps the last state.</summary>
    public bool? ActiveAfterStop { get; set; } = false;

    public override float EndTime => End;

    public override void Apply(float time)
    {
        if (Target == null) return;
        Target.SetActive(time >= Start && time < End);
    }

    public override void Reset()
    {
        if (Target != null && ActiveAfterStop is { } active) Target.SetActive(active);
    }
}
