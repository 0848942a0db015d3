using Kivo.Engine.Core;

namespace Kivo.Engine.Animation.Timeline;

/// <summary>Calls code, or an operation by name on an object's components, when playback passes given times.</summary>
public sealed class EventTrack : TimelineTrack
{
    private readonly List<(float Time, Action Call)> keys = new();

    public IReadOnlyList<(float Time, Action Call)> Keys => keys;

    public override float EndTime => keys.Count == 0 ? 0f : keys[^1].Time;

    public EventTrack At(float time, Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        keys.Add((time, call));
        keys.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>At <paramref name="time"/>, call <paramref name="operation"/> by name on the components of <paramref name="target"/>.</summary>
    public EventTrack At(float time, SceneObject target, string operation, object? argument = null) =>
        At(time, () =>
        {
            if (target != null) target.CallOperation(operation, argument, requireReceiver: true);
        });

    public override void Pass(float from, float to)
    {
        foreach (var (time, call) in keys)
            if (time > from && time <= to) call();
    }
}
