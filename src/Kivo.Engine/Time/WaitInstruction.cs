namespace Kivo.Engine.Time;

/// <summary>
/// What a timed sequence yields to pause: made by <see cref="Wait"/>. An instruction only
/// describes the wait (the deadline is kept by the sequence), so one instance can be yielded again
/// and again, and by many sequences, without allocating.
/// </summary>
public sealed class WaitInstruction
{
    internal WaitInstruction(WaitKind kind, float seconds, int frames, Func<bool>? condition)
    {
        Kind = kind;
        Seconds = seconds;
        Frames = frames;
        Condition = condition;
    }

    internal enum WaitKind
    {
        Seconds,
        RealSeconds,
        Frames,
        Until,
        While,
    }

    internal WaitKind Kind { get; }

    internal float Seconds { get; }

    internal int Frames { get; }

    internal Func<bool>? Condition { get; }

    public override string ToString() => Kind switch
    {
        WaitKind.Seconds => $"wait {Seconds} s",
        WaitKind.RealSeconds => $"wait {Seconds} real s",
        WaitKind.Frames => $"wait {Frames} frames",
        _ => $"wait {Kind.ToString().ToLowerInvariant()} condition",
    };
}
