using Kivo.Engine.Core;

namespace Kivo.Engine.Tweens;

/// <summary>
/// The state shared by every kind of tween: timing, loops, ease, callbacks and its place in the
/// runner or a sequence. Nodes are pooled; <see cref="version"/> changes whenever a node is
/// killed, so a <see cref="Tween"/> handle kept after that no longer reaches the reused node.
/// Time after the delay is kept as (loop, time within the loop) so endless tweens stay exact.
/// </summary>
internal abstract class TweenNode
{
    // Loops played one by one (with callbacks) in one step before the rest are skipped over.
    private const int MaxLoopsPerStep = 1000;

    internal TweenRunner runner = null!;
    internal int version = 1;
    internal bool alive;
    internal bool inList;
    internal bool pooled;
    internal bool playing;
    internal bool started;
    internal bool finished;
    internal bool keepAfterComplete;
    internal bool realTime;
    internal bool relative;
    internal SequenceNode? parent;
    internal int runId;

    internal float duration;
    internal float delay;
    internal float delayElapsed;
    internal int loops = 1;
    internal LoopMode loopMode;
    internal int loop;
    internal float loopTime;
    internal int completedLoops;

    internal Ease ease;
    internal Func<float, float>? customEase;
    internal object? target;
    internal object? link;
    internal Action? onComplete;
    internal Action? onUpdate;
    internal Action? onLoopComplete;

    /// <summary>Play time after the delay, all loops; infinite for endless loops.</summary>
    internal float TotalDuration => duration <= 0f ? 0f : loops < 0 ? float.PositiveInfinity : duration * loops;

    /// <summary>Length on a sequence's timeline: delay plus all loops.</summary>
    internal float Length => delay + TotalDuration;

    internal float Elapsed => loop * duration + loopTime;

    /// <summary>False once the object the tween works on (or is linked to) is destroyed.</summary>
    internal bool LinkAlive => link switch
    {
        null => true,
        Component c => c.IsAlive,
        SceneObject o => o.IsAlive,
        _ => true,
    };

    internal virtual string Describe => GetType().Name;

    /// <summary>Reads the start values from the target (once, when the tween first plays).</summary>
    protected abstract void Capture();

    /// <summary>Writes the value for eased progress <paramref name="eased"/>, after <paramref name="increments"/> whole incremental loops.</summary>
    protected abstract void Write(float eased, int increments);

    internal float EvaluateEase(float t) => customEase is null ? Easing.Evaluate(ease, t) : t <= 0f ? 0f : t >= 1f ? 1f : customEase(t);

    /// <summary>Shows progress <paramref name="t"/> (0..1) of loop number <paramref name="loopIndex"/>.</summary>
    internal virtual void ApplyAt(int loopIndex, float t)
    {
        if (!LinkAlive) return;
        if (loopMode == LoopMode.Yoyo && (loopIndex & 1) == 1) t = 1f - t;
        Write(EvaluateEase(t), loopMode == LoopMode.Incremental ? loopIndex : 0);
    }

    /// <summary>Advances by <paramref name="dt"/> seconds, delay first; true when the end was reached in this step.</summary>
    internal bool Step(float dt)
    {
        if (finished) return false;
        if (delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed < delay) return false;
            dt = delayElapsed - delay;
            delayElapsed = delay;
        }
        if (!EnsureStarted()) return false;
        return StepPlaying(dt);
    }

    /// <summary>Captures the start values if not done yet; false if that killed the tween.</summary>
    internal bool EnsureStarted()
    {
        if (started) return true;
        started = true;
        if (LinkAlive) Capture();
        return alive;
    }

    private bool StepPlaying(float dt)
    {
        if (finished) return false;
        var id = runId;
        if (duration <= 0f)
        {
            loop = loops < 0 ? 0 : Math.Max(loops - 1, 0);
            loopTime = 0f;
            ApplyAt(loop, 1f);
            return Reach(id);
        }
        loopTime += dt;
        var loopsThisStep = 0;
        while (loopTime >= duration)
        {
            if (loops >= 0 && loop >= loops - 1)
            {
                loopTime = duration;
                ApplyAt(loop, 1f);
                return Reach(id);
            }
            if (++loopsThisStep > MaxLoopsPerStep)
            {
                SkipWholeLoops();
                continue;
            }
            ApplyAt(loop, 1f);
            loopTime -= duration;
            loop++;
            completedLoops++;
            if (!Fire(onLoopComplete, id, nameof(onLoopComplete))) return false;
        }
        ApplyAt(loop, loopTime / duration);
        Fire(onUpdate, id, nameof(onUpdate));
        return false;
    }

    /// <summary>
    /// Jumps over the whole loops left in this step without their callbacks. A loop far shorter
    /// than the step would otherwise run its callbacks millions of times, and one shorter than the
    /// float precision of the loop time would never leave the loop at all.
    /// </summary>
    private void SkipWholeLoops()
    {
        var whole = Math.Floor((double)loopTime / duration);
        var left = loops < 0 ? int.MaxValue - loop : loops - 1 - loop;
        if (loops >= 0 && whole > left)
        {
            // Past the last loop: stand at its end so the caller finishes the tween.
            loop += left;
            completedLoops += left;
            loopTime = duration;
            return;
        }
        var skip = (int)Math.Min(whole, left);
        loop += skip;
        completedLoops += skip;
        loopTime = (float)(loopTime - skip * (double)duration);
        // Where the precision ran out, start the loop afresh rather than spin on.
        if (!(loopTime >= 0f && loopTime < duration)) loopTime = 0f;
    }

    private bool Reach(int id)
    {
        finished = true;
        completedLoops = loops >= 0 ? Math.Max(loops, 1) : completedLoops + 1;
        if (!Fire(onUpdate, id, nameof(onUpdate))) return false;
        if (!Fire(onLoopComplete, id, nameof(onLoopComplete))) return false;
        Fire(onComplete, id, nameof(onComplete));
        return true;
    }

    /// <summary>Runs a callback; false if the tween was killed or restarted by it.</summary>
    internal bool Fire(Action? callback, int id, string which)
    {
        if (callback is null) return alive && runId == id;
        if (!alive || runId != id) return false;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            runner.Report(e, this, which);
        }
        return alive && runId == id;
    }

    /// <summary>Goes to <paramref name="elapsed"/> seconds after the delay; forward moves fire callbacks.</summary>
    internal void Seek(float elapsed)
    {
        var total = TotalDuration;
        if (elapsed > total) elapsed = total;
        if (elapsed < 0f) elapsed = 0f;
        var now = Elapsed;
        if (elapsed >= now)
        {
            StepPlaying(elapsed - now);
            return;
        }
        finished = false;
        if (duration <= 0f) return;
        loop = (int)(elapsed / duration);
        if (loops >= 0 && loop > loops - 1) loop = loops - 1;
        loopTime = elapsed - loop * duration;
        completedLoops = loop;
        ApplyAt(loop, loopTime / duration);
        Fire(onUpdate, runId, nameof(onUpdate));
    }

    /// <summary>Sequence use: shows time <paramref name="local"/> of this child's own timeline (delay included).</summary>
    internal void SeekLocal(float local)
    {
        if (local < delay)
        {
            delayElapsed = local;
            if (started && (Elapsed > 0f || finished)) ResetToStart();
            return;
        }
        delayElapsed = delay;
        if (!EnsureStarted()) return;
        Seek(local - delay);
    }

    /// <summary>Back to the beginning, showing the start values if they were captured.</summary>
    internal virtual void ResetToStart()
    {
        ClearLoopProgress();
        if (started) ApplyAt(0, 0f);
    }

    /// <summary>Back to the first loop, not finished; what every kind of reset shares.</summary>
    private protected void ClearLoopProgress()
    {
        loop = 0;
        loopTime = 0f;
        completedLoops = 0;
        finished = false;
    }

    /// <summary>Jumps to the end (the end of the current loop for endless tweens), firing completion.</summary>
    internal void Finish()
    {
        if (finished) return;
        delayElapsed = delay;
        if (!EnsureStarted()) return;
        if (loops >= 0 || duration <= 0f)
        {
            Seek(TotalDuration);
            return;
        }
        var id = runId;
        loopTime = duration;
        ApplyAt(loop, 1f);
        Reach(id);
    }

    internal void Restart(bool includeDelay)
    {
        runId++;
        delayElapsed = includeDelay ? 0f : delay;
        ResetToStart();
        playing = true;
    }

    /// <summary>Back to a blank node for the pool; drops every reference the node held.</summary>
    internal virtual void Clear()
    {
        alive = false;
        playing = started = finished = keepAfterComplete = realTime = relative = false;
        parent = null;
        duration = delay = delayElapsed = loopTime = 0f;
        loops = 1;
        loopMode = LoopMode.Restart;
        loop = completedLoops = 0;
        ease = Ease.Linear;
        customEase = null;
        target = link = null;
        onComplete = onUpdate = onLoopComplete = null;
    }
}
