using System.Numerics;

namespace Kivo.Engine.Animation;

/// <summary>
/// Procedural keyframe animation of an object tree, authored in code: curves per bone path and
/// local value, plus events that call an operation by name at a time. Clips are shared data;
/// each animator resolves the bone paths against its own object.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipTrack> tracks = new();
    private readonly List<ClipEvent> events = new();
    private float length;

    public AnimationClip(string name, float length = 0f, bool loop = true)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A clip needs a name", nameof(name));
        Name = name;
        this.length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Duration in seconds (at least the last key or event).</summary>
    public float Length
    {
        get => length;
        set => length = MathF.Max(0f, value);
    }

    public bool Loop { get; set; }

    public IReadOnlyList<ClipTrack> Tracks => tracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<ClipEvent> Events => events;

    public AnimationClip AddTrack(ClipTrack track)
    {
        tracks.Add(track);
        length = MathF.Max(length, track.EndTime);
        return this;
    }

    /// <summary>Adds a track through (time, value) points joined smoothly.</summary>
    public AnimationClip Animate(string path, TransformProperty property, params (float Time, Vector3 Value)[] points)
    {
        if (points.Length == 0) throw new ArgumentException("A track needs at least one point", nameof(points));
        var x = AnimationCurve.Smooth(points.Select(p => (p.Time, p.Value.X)).ToArray());
        var y = AnimationCurve.Smooth(points.Select(p => (p.Time, p.Value.Y)).ToArray());
        var z = AnimationCurve.Smooth(points.Select(p => (p.Time, p.Value.Z)).ToArray());
        return AddTrack(new ClipTrack(path, property, x, y, z));
    }

    /// <summary>Adds a track driving one axis (0 = x, 1 = y, 2 = z) of a local value.</summary>
    public AnimationClip AnimateAxis(string path, TransformProperty property, int axis, AnimationCurve curve) => axis switch
    {
        0 => AddTrack(new ClipTrack(path, property, curve, null, null)),
        1 => AddTrack(new ClipTrack(path, property, null, curve, null)),
        2 => AddTrack(new ClipTrack(path, property, null, null, curve)),
        _ => throw new ArgumentOutOfRangeException(nameof(axis), "Axis is 0, 1 or 2"),
    };

    public AnimationClip AddEvent(float time, string operation, object? argument = null)
    {
        if (string.IsNullOrWhiteSpace(operation)) throw new ArgumentException("An event needs an operation name", nameof(operation));
        if (time < 0f || !float.IsFinite(time)) throw new ArgumentOutOfRangeException(nameof(time), $"Event time must be 0 or more, got {time}");
        var e = new ClipEvent(time, operation, argument);
        var at = events.FindIndex(x => x.Time > time);
        if (at < 0) events.Add(e);
        else events.Insert(at, e);
        length = MathF.Max(length, time);
        return this;
    }

    public override string ToString() => $"{Name} ({length:0.###} s{(Loop ? ", loop" : "")})";
}
