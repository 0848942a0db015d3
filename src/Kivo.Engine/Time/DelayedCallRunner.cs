using Kivo.Engine.Core;

namespace Kivo.Engine.Time;

/// <summary>
/// Calls parameterless methods by name after a delay of scaled time, once or repeatedly; runs after
/// the timed sequences. Pending calls survive disabling the behaviour or deactivating its object
/// and are dropped when the behaviour is destroyed. Steady frames allocate nothing here.
/// </summary>
internal sealed class DelayedCallRunner : WorldSystem
{
    private const float Epsilon = 1e-5f;
    // A repeat rate far below the frame time would otherwise call without end in one frame.
    private const int MaxRepeatsPerFrame = 100;
    private static readonly FramePhase[] RunPhases = [FramePhase.AfterFrame];

    private Call[] calls = new Call[16];
    private int count;
    private int removed;
    private bool running;

    public override IReadOnlyList<FramePhase> Phases => RunPhases;

    public override int Order => 100;

    private struct Call
    {
        public Behaviour? Target;
        public string Name;
        public Action<object> Method;
        public float Due;
        public float Rate; // 0 = once
    }

    public void Schedule(Behaviour target, string name, Action<object> method, float delay, float rate)
    {
        if (count == calls.Length) Array.Resize(ref calls, calls.Length * 2);
        calls[count++] = new Call { Target = target, Name = name, Method = method, Due = World.Clock.ScaledTime + Math.Max(delay, 0f), Rate = rate };
    }

    /// <summary>Cancels the target's pending calls of <paramref name="name"/>, or all of them when null.</summary>
    public void Cancel(Behaviour target, string? name)
    {
        for (var i = 0; i < count; i++)
        {
            ref var c = ref calls[i];
            if (ReferenceEquals(c.Target, target) && (name is null || c.Name == name)) Remove(ref c);
        }
        Compact();
    }

    public bool IsPending(Behaviour target, string? name)
    {
        for (var i = 0; i < count; i++)
        {
            ref var c = ref calls[i];
            if (ReferenceEquals(c.Target, target) && (name is null || c.Name == name)) return true;
        }
        return false;
    }

    protected internal override void Run(FramePhase phase)
    {
        var now = World.Clock.ScaledTime;
        var n = count;
        running = true;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var target = calls[i].Target;
                if (target is null) continue;
                if (target.destroyed || !target.IsAlive)
                {
                    Remove(ref calls[i]);
                    continue;
                }
                for (var repeats = 0; calls[i].Target is not null && calls[i].Due <= now + Epsilon && repeats < MaxRepeatsPerFrame; repeats++)
                {
                    var method = calls[i].Method;
                    var name = calls[i].Name;
                    // A one-off call is gone before it runs, so the method sees it as no longer pending.
                    if (calls[i].Rate <= 0f) Remove(ref calls[i]);
                    else calls[i].Due += calls[i].Rate;
                    try
                    {
                        method(target);
                    }
                    catch (Exception e)
                    {
                        World.ReportCallbackError(e, target, name + " (called by name)");
                    }
                    // The method may have scheduled more calls: the array may have grown.
                }
                if (calls[i].Target is not null && calls[i].Due <= now + Epsilon) calls[i].Due = now + calls[i].Rate;
            }
        }
        finally
        {
            running = false;
            Compact();
        }
    }

    protected internal override void OnShutdown()
    {
        Array.Clear(calls);
        count = 0;
        removed = 0;
    }

    private void Remove(ref Call c)
    {
        if (c.Target is null) return;
        c = default;
        removed++;
    }

    private void Compact()
    {
        if (running || removed == 0) return;
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            if (calls[read].Target is null) continue;
            calls[write++] = calls[read];
        }
        Array.Clear(calls, write, count - write);
        count = write;
        removed = 0;
    }
}
