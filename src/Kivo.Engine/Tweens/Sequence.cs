namespace Kivo.Engine.Tweens;

/// <summary>
/// A handle to a timeline of tweens and callbacks, made by <see cref="TweenRunner.CreateSequence"/>.
/// Build it in the frame it is made: <see cref="Append"/> places a tween after everything so far,
/// <see cref="Join"/> starts it together with the last placed tween, <see cref="Insert"/> at a
/// given time; intervals and callbacks fit in between. A child's delay and loops count as part of
/// its length; children run on the sequence's time (scaled or real) and cannot loop endlessly.
/// The sequence itself loops, pauses, restarts and is killed like any tween (use <see cref="Tween"/>).
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween handle;

    internal Sequence(Tween handle) => this.handle = handle;

    /// <summary>The sequence as a tween, for everything not special to sequences.</summary>
    public Tween Tween => handle;

    public bool IsActive => handle.IsActive;

    public bool IsPlaying => handle.IsPlaying;

    /// <summary>Length of one loop, the children's lengths included.</summary>
    public float Duration => handle.Duration;

    public static implicit operator Tween(Sequence sequence) => sequence.handle;

    public Sequence Append(Tween tween)
    {
        var seq = Building();
        Place(seq, tween, seq.duration);
        return this;
    }

    public Sequence Join(Tween tween)
    {
        var seq = Building();
        Place(seq, tween, seq.LastPlacedStart);
        return this;
    }

    public Sequence Insert(float time, Tween tween)
    {
        CheckTime(time, nameof(time));
        Place(Building(), tween, time);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        CheckTime(seconds, nameof(seconds));
        Building().Extend(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var seq = Building();
        seq.Add(null, callback, seq.duration);
        return this;
    }

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckTime(time, nameof(time));
        Building().Add(null, callback, time);
        return this;
    }

    // Thin forwards so a sequence configures as fluently as a tween.
    public Sequence WithLoops(int count, LoopMode mode = LoopMode.Restart)
    {
        handle.WithLoops(count, mode);
        return this;
    }

    public Sequence WithDelay(float seconds)
    {
        handle.WithDelay(seconds);
        return this;
    }

    public Sequence WithEase(Ease ease)
    {
        handle.WithEase(ease);
        return this;
    }

    public Sequence UseRealTime(bool realTime = true)
    {
        handle.UseRealTime(realTime);
        return this;
    }

    public Sequence WithTarget(object id)
    {
        handle.WithTarget(id);
        return this;
    }

    public Sequence LinkTo(object owner)
    {
        handle.LinkTo(owner);
        return this;
    }

    public Sequence OnComplete(Action callback)
    {
        handle.OnComplete(callback);
        return this;
    }

    public Sequence OnUpdate(Action callback)
    {
        handle.OnUpdate(callback);
        return this;
    }

    public void Pause() => handle.Pause();

    public void Play() => handle.Play();

    public void Restart(bool includeDelay = true) => handle.Restart(includeDelay);

    public void Kill(bool complete = false) => handle.Kill(complete);

    private SequenceNode Building()
    {
        if (handle.Node is not SequenceNode seq) throw new InvalidOperationException("The sequence is no longer active");
        if (seq.parent is not null) throw new InvalidOperationException("Build a sequence before adding it to another sequence");
        if (seq.started || seq.delayElapsed > 0f) throw new InvalidOperationException("A sequence cannot change once it has started playing; build it in the frame it is made");
        return seq;
    }

    private static void Place(SequenceNode seq, Tween tween, float start)
    {
        var child = tween.Node ?? throw new ArgumentException("The tween is no longer active (finished or killed)", nameof(tween));
        if (ReferenceEquals(child, seq)) throw new ArgumentException("A sequence cannot contain itself", nameof(tween));
        if (child.parent is not null) throw new ArgumentException($"The {child.Describe} is already part of a sequence", nameof(tween));
        if (child.started || child.delayElapsed > 0f) throw new ArgumentException($"The {child.Describe} has already started; add tweens to a sequence before they play", nameof(tween));
        if (child.loops < 0) throw new ArgumentException($"The {child.Describe} loops endlessly and cannot be part of a sequence", nameof(tween));
        for (var p = seq.parent; p is not null; p = p.parent)
            if (ReferenceEquals(p, child)) throw new ArgumentException("A sequence cannot contain a sequence it belongs to", nameof(tween));
        seq.runner.Adopt(seq, child);
        seq.Add(child, null, start);
    }

    private static void CheckTime(float seconds, string name)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(name, $"Time must be a finite number of seconds >= 0, got {seconds}");
    }

    public bool Equals(Sequence other) => handle.Equals(other.handle);

    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);

    public override int GetHashCode() => handle.GetHashCode();

    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);

    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
