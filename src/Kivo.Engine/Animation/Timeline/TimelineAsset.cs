namespace Kivo.Engine.Animation.Timeline;

/// <summary>A prepared sequence: tracks over time, built in code by the scene that plays it.</summary>
public sealed class TimelineAsset
{
    private readonly List<TimelineTrack> tracks = new();

    public TimelineAsset(string name = "Timeline")
    {
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<TimelineTrack> Tracks => tracks;

    /// <summary>Fixed length in seconds; when not set, the end of the last track.</summary>
    public float? FixedDuration { get; set; }

    public float Duration
    {
        get
        {
            if (FixedDuration is { } d) return d;
            var end = 0f;
            for (var i = 0; i < tracks.Count; i++) end = MathF.Max(end, tracks[i].EndTime);
            return end;
        }
    }

    public T Add<T>(T track) where T : TimelineTrack
    {
        ArgumentNullException.ThrowIfNull(track);
        tracks.Add(track);
        return track;
    }
}
