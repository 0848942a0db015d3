namespace Kivo.Engine.Tweens;

/// <summary>
/// A timeline of child tweens and callbacks. The sequence's own time drives each child to the
/// matching point of the child's timeline; children are visited in start order when time moves
/// forward and in reverse when it moves back (yoyo), so where two children touch the same value
/// the later one wins. Callbacks fire when time passes them going forward.
/// </summary>
internal sealed class SequenceNode : TweenNode
{
    private struct Entry
    {
        public TweenNode? Node;
        public Action? Callback;
        public float Start;
        public float Length;
        public bool Entered;
        public float LastLocal;
        public bool Fired;
    }

    private Entry[] entries = new Entry[8];
    private int count;
    private float lastPlacedStart;
    private int lastLoop;

    internal int Count => count;

    internal override string Describe => $"sequence of {count}";

    internal void Add(TweenNode? node, Action? callback, float start)
    {
        if (count == entries.Length) Array.Resize(ref entries, count * 2);
        var length = node?.Length ?? 0f;
        // Keep entries ordered by start; equal starts keep the order they were added in.
        var at = count;
        while (at > 0 && entries[at - 1].Start > start) at--;
        if (at < count) Array.Copy(entries, at, entries, at + 1, count - at);
        entries[at] = new Entry { Node = node, Callback = callback, Start = start, Length = length };
        count++;
        if (start + length > duration) duration = start + length;
        if (node is not null) lastPlacedStart = start;
    }

    internal float LastPlacedStart => lastPlacedStart;

    internal void Extend(float seconds) => duration += seconds;

    protected override void Capture()
    {
    }

    protected override void Write(float eased, int increments)
    {
    }

    internal override void ApplyAt(int loopIndex, float t)
    {
        if (loopIndex != lastLoop)
        {
            if (loopMode != LoopMode.Yoyo) Rewind();
            lastLoop = loopIndex;
        }
        if (loopMode == LoopMode.Yoyo && (loopIndex & 1) == 1) t = 1f - t;
        var e = EvaluateEase(t);
        var time = e >= 1f ? duration : e <= 0f ? 0f : e * duration;
        Drive(time);
    }

    private void Drive(float time)
    {
        var id = runId;
        if (!BackwardFrom(time))
        {
            for (var i = 0; i < count && alive && runId == id; i++)
            {
                ref var entry = ref entries[i];
                if (time < entry.Start) break;
                if (entry.Node is null)
                {
                    if (entry.Fired) continue;
                    entry.Fired = true;
                    Fire(entry.Callback, id, "sequence callback");
                    continue;
                }
                var local = MathF.Min(time - entry.Start, entry.Length);
                if (entry.Entered && local == entry.LastLocal) continue;
                entry.Entered = true;
                entry.LastLocal = local;
                entry.Node.SeekLocal(local);
            }
        }
        else
        {
            for (var i = count - 1; i >= 0 && alive && runId == id; i--)
            {
                ref var entry = ref entries[i];
                if (entry.Node is null)
                {
                    if (time < entry.Start) entry.Fired = false;
                    continue;
                }
                if (!entry.Entered) continue;
                if (time < entry.Start)
                {
                    entry.Node.ResetToStart();
                    entry.Entered = false;
                    continue;
                }
                var local = MathF.Min(time - entry.Start, entry.Length);
                if (local == entry.LastLocal) continue;
                entry.LastLocal = local;
                entry.Node.SeekLocal(local);
            }
        }
        cursor = time;
        hasCursor = true;
    }

    private float cursor;
    private bool hasCursor;

    private bool BackwardFrom(float time) => hasCursor && time < cursor;

    /// <summary>Puts every child back to its start, latest first, so the earliest start values win.</summary>
    private void Rewind()
    {
        for (var i = count - 1; i >= 0; i--)
        {
            ref var entry = ref entries[i];
            entry.Fired = false;
            if (entry.Node is not null && entry.Entered) entry.Node.ResetToStart();
            entry.Entered = false;
        }
        hasCursor = false;
    }

    internal override void ResetToStart()
    {
        ClearLoopProgress();
        Rewind();
        lastLoop = 0;
    }

    /// <summary>The children, for releasing them with the sequence.</summary>
    internal TweenNode? ChildAt(int index) => entries[index].Node;

    internal override void Clear()
    {
        base.Clear();
        Array.Clear(entries, 0, count);
        count = 0;
        lastPlacedStart = 0f;
        lastLoop = 0;
        cursor = 0f;
        hasCursor = false;
    }
}
