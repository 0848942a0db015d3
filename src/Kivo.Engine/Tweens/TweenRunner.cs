using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;

namespace Kivo.Engine.Tweens;

/// <summary>
/// Runs the world's tweens once per frame at <see cref="FramePhase.Tweens"/>, on scaled frame
/// time (or unscaled time for tweens set to real time). Get it with
/// <c>world.GetSystem&lt;TweenRunner&gt;()</c>; the extension methods in
/// <see cref="TweenExtensions"/> do that for you.
/// <para>
/// Tween objects are pooled and the per-frame walk allocates nothing. Callbacks may start, kill
/// or restart tweens while the walk runs: new tweens first advance on the next frame, killed
/// ones leave the list after the walk. A tween whose target (or linked object) is destroyed is
/// dropped quietly, without its completion callback. An exception thrown by a tween's target or
/// callback is reported through <see cref="World.ExceptionHandler"/>; a failing target stops its
/// tween, a failing callback does not.
/// </para>
/// </summary>
public sealed class TweenRunner : WorldSystem
{
    private static readonly FramePhase[] RunPhases = [FramePhase.Tweens];

    private readonly List<TweenNode> active = new(64);
    private readonly List<TweenNode> released = new();
    private readonly Stack<PropertyTweenNode> propertyPool = new();
    private readonly Stack<ShakeTweenNode> shakePool = new();
    private readonly Stack<SequenceNode> sequencePool = new();
    private Ease defaultEase = Ease.OutQuad;
    private int aliveCount;
    private bool walking;
    private bool needsCompact;

    public override IReadOnlyList<FramePhase> Phases => RunPhases;

    /// <summary>Ease given to new tweens that are not told otherwise (sequences, shakes and delayed calls stay linear).</summary>
    public Ease DefaultEase
    {
        get => defaultEase;
        set => defaultEase = Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown ease");
    }

    /// <summary>Tweens alive now (paused and kept-after-complete ones included, sequence children not).</summary>
    public int ActiveCount => aliveCount;

    // ---- transform tweens ----

    /// <summary>Moves a transform's world position to <paramref name="to"/>.</summary>
    public Tween MoveTo(Transform transform, Vector3 to, float duration) =>
        TransformTween(transform, TweenBinding.Position, new Vector4(to, 0f), duration);

    /// <summary>Moves a transform's local position to <paramref name="to"/>.</summary>
    public Tween MoveLocalTo(Transform transform, Vector3 to, float duration) =>
        TransformTween(transform, TweenBinding.LocalPosition, new Vector4(to, 0f), duration);

    /// <summary>Turns a transform's world rotation to <paramref name="to"/> along the shortest arc.</summary>
    public Tween RotateTo(Transform transform, Quaternion to, float duration) =>
        RotationTween(transform, TweenBinding.Rotation, to, duration);

    /// <summary>Turns a transform's world rotation to the given Euler degrees along the shortest arc.</summary>
    public Tween RotateTo(Transform transform, Vector3 eulerDegrees, float duration) =>
        RotateTo(transform, MathEx.Euler(eulerDegrees), duration);

    /// <summary>Turns a transform's local rotation to <paramref name="to"/> along the shortest arc.</summary>
    public Tween RotateLocalTo(Transform transform, Quaternion to, float duration) =>
        RotationTween(transform, TweenBinding.LocalRotation, to, duration);

    /// <summary>
    /// Turns a transform by Euler degrees on top of its rotation when the tween starts, in its own
    /// local axes. Angles are not folded, so (0, 0, 360) is one full turn about local z.
    /// </summary>
    public Tween RotateBy(Transform transform, Vector3 eulerDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        Guard.Finite(eulerDegrees, nameof(eulerDegrees), transform.SceneObject);
        var node = TransformTween(transform, TweenBinding.RotateBy, default, duration);
        ((PropertyTweenNode)node.Node!).rotateBy = eulerDegrees;
        return node;
    }

    /// <summary>Scales a transform's local scale to <paramref name="to"/>.</summary>
    public Tween ScaleTo(Transform transform, Vector3 to, float duration) =>
        TransformTween(transform, TweenBinding.Scale, new Vector4(to, 0f), duration);

    /// <summary>Scales a transform uniformly to <paramref name="to"/> in every axis.</summary>
    public Tween ScaleTo(Transform transform, float to, float duration) => ScaleTo(transform, new Vector3(to), duration);

    // ---- colour tweens ----

    /// <summary>Fades the alpha of a colour target to <paramref name="alpha"/>, keeping its red, green and blue.</summary>
    public Tween FadeTo(IColorTarget target, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var node = NewProperty(TweenBinding.Alpha, target, new Vector4(alpha, 0f, 0f, 0f), duration);
        node.colorTarget = target;
        return new Tween(node);
    }

    /// <summary>Tints a colour target to <paramref name="to"/> (all four channels).</summary>
    public Tween ColorTo(IColorTarget target, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var node = NewProperty(TweenBinding.Color, target, to.ToVector4(), duration);
        node.colorTarget = target;
        return new Tween(node);
    }

    // ---- number tweens through a getter and setter ----

    /// <summary>Tweens a number read by <paramref name="getter"/> when the tween starts to <paramref name="to"/>.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Value(TweenBinding.Float, getter, setter, new Vector4(to, 0f, 0f, 0f), duration);

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Value(TweenBinding.Vector2, getter, setter, new Vector4(to, 0f, 0f), duration);

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Value(TweenBinding.Vector3, getter, setter, new Vector4(to, 0f), duration);

    public Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Value(TweenBinding.ColorValue, getter, setter, to.ToVector4(), duration);

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="setter"/>.</summary>
    public Tween FromTo(float from, float to, float duration, Action<float> setter) =>
        FromToValue(TweenBinding.Float, setter, new Vector4(from, 0f, 0f, 0f), new Vector4(to, 0f, 0f, 0f), duration);

    public Tween FromTo(Vector2 from, Vector2 to, float duration, Action<Vector2> setter) =>
        FromToValue(TweenBinding.Vector2, setter, new Vector4(from, 0f, 0f), new Vector4(to, 0f, 0f), duration);

    public Tween FromTo(Vector3 from, Vector3 to, float duration, Action<Vector3> setter) =>
        FromToValue(TweenBinding.Vector3, setter, new Vector4(from, 0f), new Vector4(to, 0f), duration);

    public Tween FromTo(Color from, Color to, float duration, Action<Color> setter) =>
        FromToValue(TweenBinding.ColorValue, setter, from.ToVector4(), to.ToVector4(), duration);

    // ---- shakes, delayed calls, sequences ----

    /// <summary>
    /// Shakes a transform's local position for <paramref name="duration"/> seconds and ends exactly
    /// where it started. <paramref name="strength"/> is the largest offset, <paramref name="vibrato"/>
    /// the number of direction changes per second, <paramref name="randomness"/> (0–180 degrees)
    /// how far each new direction may stray from straight back, and with
    /// <paramref name="fadeOut"/> the offsets shrink to nothing. Random numbers come from
    /// <see cref="World.Random"/>, so a seed reproduces the shake.
    /// </summary>
    public Tween ShakePosition(Transform transform, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        ShakePosition(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public Tween ShakePosition(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        CheckDuration(duration);
        Guard.Finite(strength, nameof(strength), null);
        if (vibrato < 0) throw new ArgumentOutOfRangeException(nameof(vibrato), $"Vibrato must be 0 or more, got {vibrato}");
        if (!(randomness >= 0f && randomness <= 180f)) throw new ArgumentOutOfRangeException(nameof(randomness), $"Randomness must be 0..180 degrees, got {randomness}");
        var node = shakePool.Count > 0 ? shakePool.Pop() : new ShakeTweenNode();
        Prepare(node, transform, transform, duration, Ease.Linear);
        node.transform = transform;
        node.strength = strength;
        node.vibrato = vibrato;
        node.randomness = randomness;
        node.fadeOut = fadeOut;
        return new Tween(node);
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds (real seconds with <paramref name="realTime"/>).</summary>
    public Tween DelayedCall(float delay, Action callback, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var node = NewProperty(TweenBinding.None, callback.Target is Component or SceneObject ? callback.Target : null, default, delay);
        node.ease = Ease.Linear;
        node.realTime = realTime;
        node.onComplete = callback;
        return new Tween(node);
    }

    /// <summary>An empty sequence, playing from this frame; fill it before the next tween update.</summary>
    public Sequence CreateSequence()
    {
        var node = sequencePool.Count > 0 ? sequencePool.Pop() : new SequenceNode();
        Prepare(node, null, null, 0f, Ease.Linear);
        return new Sequence(new Tween(node));
    }

    // ---- control of many tweens ----

    /// <summary>
    /// Kills every tween of <paramref name="target"/>: tweens made for it (a transform, a colour
    /// target, the component a setter belongs to) or given it with <see cref="Tween.WithTarget"/>.
    /// A scene object also matches the tweens of its components. Returns how many were killed.
    /// </summary>
    public int KillAll(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var node = active[i];
            if (!node.alive || node.parent is not null || !Matches(node, target)) continue;
            Kill(node, complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills every running tween.</summary>
    public int KillAll(bool complete = false)
    {
        var killed = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var node = active[i];
            if (!node.alive || node.parent is not null) continue;
            Kill(node, complete);
            killed++;
        }
        return killed;
    }

    /// <summary>True while some tween of <paramref name="target"/> is alive (see <see cref="KillAll(object, bool)"/>).</summary>
    public bool IsTweening(object target)
    {
        for (var i = 0; i < active.Count; i++)
        {
            var node = active[i];
            if (node.alive && node.parent is null && !node.finished && Matches(node, target)) return true;
        }
        return false;
    }

    private static bool Matches(TweenNode node, object target) =>
        Equals(node.target, target) || (target is SceneObject obj && node.target is Component c && ReferenceEquals(c.SceneObject, obj));

    // ---- frame ----

    protected internal override void Run(FramePhase phase)
    {
        if (needsCompact) Compact();
        var clock = World.Clock;
        var scaled = clock.FrameTime;
        var real = clock.UnscaledFrameTime;
        var n = active.Count;
        walking = true;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var node = active[i];
                if (!node.alive || node.parent is not null) continue;
                // Checked before the pause so a paused tween of a destroyed object is let go too.
                if (!node.LinkAlive)
                {
                    Release(node);
                    continue;
                }
                if (!node.playing || node.finished) continue;
                var id = node.runId;
                try
                {
                    if (node.Step(node.realTime ? real : scaled) && node.alive && node.runId == id)
                    {
                        if (node.keepAfterComplete) node.playing = false;
                        else Release(node);
                    }
                }
                catch (Exception e)
                {
                    Report(e, node, "update");
                    if (node.alive) Release(node);
                }
            }
        }
        finally
        {
            walking = false;
        }
        if (needsCompact) Compact();
    }

    protected internal override void OnShutdown()
    {
        for (var i = 0; i < active.Count; i++)
            if (active[i].alive) Release(active[i]);
        Compact();
    }

    // ---- internals used by nodes and handles ----

    internal void Report(Exception e, TweenNode node, string where) =>
        World.ExceptionHandler(e, $"{node.Describe} ({where})");

    internal void Kill(TweenNode node, bool complete)
    {
        if (!node.alive) return;
        if (complete && !node.finished)
        {
            var id = node.runId;
            try
            {
                node.Finish();
            }
            catch (Exception e)
            {
                Report(e, node, "complete");
            }
            // The completion callback may have restarted it; then it lives on.
            if (node.alive && node.runId != id) return;
        }
        if (node.alive) Release(node);
    }

    /// <summary>Marks a node dead at once; it leaves the list and returns to its pool after the walk.</summary>
    internal void Release(TweenNode node)
    {
        if (!node.alive) return;
        node.alive = false;
        node.playing = false;
        node.version++;
        if (node.parent is null) aliveCount--;
        needsCompact = true;
        if (!node.inList) released.Add(node);
    }

    /// <summary>A child joins a sequence: it leaves the runner's own list.</summary>
    internal void Adopt(SequenceNode sequence, TweenNode child)
    {
        child.parent = sequence;
        child.playing = true;
        aliveCount--;
        needsCompact = true;
    }

    /// <summary>The home of a shake already running on the same transform, so overlapping shakes share it.</summary>
    internal bool FindShakeHome(ShakeTweenNode asking, out Vector3 home)
    {
        for (var i = 0; i < active.Count; i++)
        {
            if (active[i] is ShakeTweenNode { alive: true, started: true, finished: false } other && !ReferenceEquals(other, asking) && ReferenceEquals(other.transform, asking.transform))
            {
                home = other.home;
                return true;
            }
        }
        home = default;
        return false;
    }

    private void Compact()
    {
        if (walking) return;
        needsCompact = false;
        var write = 0;
        for (var read = 0; read < active.Count; read++)
        {
            var node = active[read];
            if (node.alive && node.parent is null)
            {
                active[write++] = node;
                continue;
            }
            node.inList = false;
            if (!node.alive) released.Add(node);
        }
        active.RemoveRange(write, active.Count - write);
        for (var i = 0; i < released.Count; i++) ReturnToPool(released[i]);
        released.Clear();
    }

    private void ReturnToPool(TweenNode node)
    {
        if (node.pooled || node.inList) return;
        if (node is SequenceNode sequence)
        {
            for (var i = 0; i < sequence.Count; i++)
            {
                var child = sequence.ChildAt(i);
                if (child is null) continue;
                child.alive = false;
                child.version++;
                child.parent = null;
                ReturnToPool(child);
            }
        }
        node.Clear();
        node.pooled = true;
        switch (node)
        {
            case PropertyTweenNode p: propertyPool.Push(p); break;
            case ShakeTweenNode s: shakePool.Push(s); break;
            case SequenceNode q: sequencePool.Push(q); break;
        }
    }

    private Tween TransformTween(Transform transform, TweenBinding binding, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var node = NewProperty(binding, transform, end, duration);
        node.transform = transform;
        return new Tween(node);
    }

    private Tween RotationTween(Transform transform, TweenBinding binding, Quaternion to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        Guard.Finite(to, nameof(to), transform.SceneObject);
        var tween = TransformTween(transform, binding, default, duration);
        ((PropertyTweenNode)tween.Node!).rotationEnd = Quaternion.Normalize(to);
        return tween;
    }

    private Tween Value(TweenBinding binding, Delegate getter, Delegate setter, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var node = NewProperty(binding, OwnerOf(setter) ?? OwnerOf(getter), end, duration);
        node.getter = getter;
        node.setter = setter;
        return new Tween(node);
    }

    private Tween FromToValue(TweenBinding binding, Delegate setter, Vector4 from, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        // Checked before the node joins the running list, so a refused tween leaves nothing behind.
        CheckFinite(from, "start value");
        var node = NewProperty(binding, OwnerOf(setter), to, duration);
        node.setter = setter;
        node.hasFrom = true;
        node.from = from;
        return new Tween(node);
    }

    /// <summary>A setter that is a method of a component (or a lambda using only its fields) ties the tween to that component.</summary>
    private static object? OwnerOf(Delegate d) => d.Target is Component or SceneObject ? d.Target : null;

    private PropertyTweenNode NewProperty(TweenBinding binding, object? target, Vector4 end, float duration)
    {
        CheckDuration(duration);
        CheckFinite(end, "end value");
        var node = propertyPool.Count > 0 ? propertyPool.Pop() : new PropertyTweenNode();
        Prepare(node, target, target, duration, DefaultEase);
        node.binding = binding;
        node.endInput = end;
        return node;
    }

    private void Prepare(TweenNode node, object? target, object? link, float duration, Ease ease)
    {
        node.runner = this;
        node.pooled = false;
        node.alive = true;
        node.playing = true;
        node.duration = duration;
        node.ease = ease;
        node.target = target;
        node.link = link;
        node.inList = true;
        active.Add(node);
        aliveCount++;
    }

    private static void CheckFinite(Vector4 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z) || !float.IsFinite(v.W))
            throw new ArgumentException($"The tween's {what} must be finite, got {v}");
    }

    private static void CheckDuration(float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), $"Duration must be a finite number of seconds >= 0, got {duration}");
    }
}
