namespace Kivo.Engine.Tweens;

/// <summary>
/// A handle to a running tween, made by <see cref="TweenRunner"/>. Configure it fluently right
/// after making it (<c>t.WithEase(Ease.OutBack).WithLoops(2, LoopMode.Yoyo).OnComplete(done)</c>),
/// control it later (<see cref="Pause"/>, <see cref="Play"/>, <see cref="Restart"/>,
/// <see cref="Kill"/>). Once the tween has finished or been killed the handle goes stale:
/// <see cref="IsActive"/> is false and every call on it does nothing, so code may keep a handle
/// and stop it "if still running" without checks. <c>default(Tween)</c> is such a stale handle.
/// Tweens inside a sequence are controlled through the sequence.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenNode? node;
    private readonly int version;

    internal Tween(TweenNode node)
    {
        this.node = node;
        version = node.version;
    }

    /// <summary>The node while this handle still refers to it, else null.</summary>
    internal TweenNode? Node => node is not null && node.version == version && node.alive ? node : null;

    /// <summary>Not yet finished (or kept after finishing) and not killed.</summary>
    public bool IsActive => Node is not null;

    /// <summary>Active, not paused and not at its end.</summary>
    public bool IsPlaying => Node is { } n && n.playing && !n.finished && (n.parent is null || n.parent.playing);

    /// <summary>Reached its end; only seen on tweens kept with <see cref="KeepAfterComplete"/>.</summary>
    public bool IsComplete => Node is { finished: true };

    /// <summary>Seconds played after the delay, all loops together.</summary>
    public float Elapsed => Node?.Elapsed ?? 0f;

    /// <summary>Seconds of one loop.</summary>
    public float Duration => Node?.duration ?? 0f;

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => Node?.completedLoops ?? 0;

    public object? Target => Node?.target;

    // ---- configuration ----

    public Tween WithEase(Ease ease)
    {
        if (!Enum.IsDefined(ease)) throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease");
        if (Editable() is { } n)
        {
            n.ease = ease;
            n.customEase = null;
        }
        return this;
    }

    /// <summary>Uses a curve of our own: progress 0..1 in, eased progress out (0 and 1 are kept exact).</summary>
    public Tween WithEase(Func<float, float> curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Editable() is { } n) n.customEase = curve;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> times in all (-1 = for ever); 0 and 1 both mean once.</summary>
    public Tween WithLoops(int count, LoopMode mode = LoopMode.Restart)
    {
        if (count < -1) throw new ArgumentOutOfRangeException(nameof(count), $"Loop count must be -1 (endless) or more, got {count}");
        if (Editable() is { } n)
        {
            if (n is SequenceNode && mode == LoopMode.Incremental)
                throw new ArgumentException("A sequence cannot loop incrementally; use Restart or Yoyo", nameof(mode));
            n.loops = count == 0 ? 1 : count;
            n.loopMode = mode;
        }
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first loop (and again after <see cref="Restart"/>).</summary>
    public Tween WithDelay(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), $"Delay must be a finite number of seconds >= 0, got {seconds}");
        if (Editable() is { } n) n.delay = seconds;
        return this;
    }

    /// <summary>Runs on unscaled time, so it goes on while the game's time scale is 0.</summary>
    public Tween UseRealTime(bool realTime = true)
    {
        if (Editable() is { } n) n.realTime = realTime;
        return this;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public Tween AsRelative()
    {
        if (Editable() is { } n)
        {
            if (n is not PropertyTweenNode p || p.binding is TweenBinding.Rotation or TweenBinding.LocalRotation or TweenBinding.RotateBy or TweenBinding.None || p.hasFrom)
                throw new InvalidOperationException($"A {n.Describe} cannot be relative; RotateBy turns relative to the current rotation");
            n.relative = true;
        }
        return this;
    }

    /// <summary>Groups this tween under <paramref name="id"/> for <see cref="TweenRunner.KillAll(object, bool)"/>.</summary>
    public Tween WithTarget(object id)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (Editable() is { } n) n.target = id;
        return this;
    }

    /// <summary>Stops the tween quietly once <paramref name="owner"/> (a scene object or component) is destroyed.</summary>
    public Tween LinkTo(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (Editable() is { } n) n.link = owner;
        return this;
    }

    /// <summary>Stays after its end (paused there) so it can be restarted; kill it when done with it.</summary>
    public Tween KeepAfterComplete(bool keep = true)
    {
        if (Editable() is { } n) n.keepAfterComplete = keep;
        return this;
    }

    /// <summary>Called once when the last loop ends (also when killed with completion).</summary>
    public Tween OnComplete(Action callback)
    {
        if (Editable() is { } n) n.onComplete += callback;
        return this;
    }

    /// <summary>Called after every update that changed the value.</summary>
    public Tween OnUpdate(Action callback)
    {
        if (Editable() is { } n) n.onUpdate += callback;
        return this;
    }

    /// <summary>Called at the end of every loop, the last one included.</summary>
    public Tween OnLoopComplete(Action callback)
    {
        if (Editable() is { } n) n.onLoopComplete += callback;
        return this;
    }

    // ---- control ----

    public Tween Pause()
    {
        if (Controllable() is { } n) n.playing = false;
        return this;
    }

    public Tween Play()
    {
        if (Controllable() is { finished: false } n) n.playing = true;
        return this;
    }

    /// <summary>Back to the beginning (the start values captured when it first played) and playing.</summary>
    public Tween Restart(bool includeDelay = true)
    {
        Controllable()?.Restart(includeDelay);
        return this;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end (the end of the
    /// current loop when endless) and fires its completion callback; without, it stays where it is
    /// and no completion callback runs.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Controllable() is { } n) n.runner.Kill(n, complete);
    }

    /// <summary>Jumps to the end and fires completion; the same as <c>Kill(complete: true)</c>.</summary>
    public void Complete() => Kill(complete: true);

    private TweenNode? Editable()
    {
        var n = Node;
        if (n?.parent is not null) throw new InvalidOperationException($"The {n.Describe} is part of a sequence; configure tweens before adding them");
        return n;
    }

    private TweenNode? Controllable()
    {
        var n = Node;
        if (n?.parent is not null) throw new InvalidOperationException($"The {n.Describe} is part of a sequence; control the sequence instead");
        return n;
    }

    public bool Equals(Tween other) => ReferenceEquals(node, other.node) && version == other.version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(node, version);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    public override string ToString() => Node is { } n ? n.Describe : "inactive tween";
}
