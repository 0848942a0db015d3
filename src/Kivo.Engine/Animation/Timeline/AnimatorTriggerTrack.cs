/*
 * Holds trigger names sorted by time and sets on the animator those a playback step crosses.
 */
namespace Kivo.Engine.Animation.Timeline;

/// <summary>Fires animator triggers when playback passes their times.</summary>
public sealed class AnimatorTriggerTrack : TimelineTrack
{
    private readonly List<(float Time, string Trigger)> keys = new();

    public AnimatorTriggerTrack(Animator target)
    {
        Target = target;
    }

    public Animator Target { get; set; }

    public IReadOnlyList<(float Time, string Trigger)> Keys => keys;

    public override float EndTime => keys.Count == 0 ? 0f : keys[^1].Time;

    public AnimatorTriggerTrack At(float time, string trigger)
    {
        keys.Add((time, trigger));
        // EndTime reads the last key, so the list must be sorted after each add.
        keys.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public override void Pass(float from, float to)
    {
        if (Target == null) return;
        // The start is excluded and the end included, so steps 1 to 2 and 2 to 3 fire a key at 2
        // once.
        foreach (var (time, trigger) in keys)
            if (time > from && time <= to) Target.SetTrigger(trigger);
    }
}
