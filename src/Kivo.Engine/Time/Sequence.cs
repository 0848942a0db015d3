using System.Collections;
using Kivo.Engine.Core;

namespace Kivo.Engine.Time;

/// <summary>
/// A running timed sequence (an iterator stepped once per wait), started with
/// <see cref="Behaviour.StartSequence"/>. Yield it from another sequence to wait for its end.
/// </summary>
public sealed class Sequence : IWaitCondition
{
    internal IEnumerator?[] stack = new IEnumerator?[2];
    internal int depth;
    internal WaitState wait;
    internal int earliestFrame;
    internal float scaledDeadline;
    internal double realDeadline;
    internal Func<bool>? condition;
    internal IWaitCondition? awaited;

    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        stack[0] = routine;
        depth = 1;
    }

    internal enum WaitState
    {
        NextFrame,
        Seconds,
        RealSeconds,
        Frame,
        Until,
        While,
        Condition,
    }

    /// <summary>The behaviour that started it; the sequence ends when its object is deactivated or destroyed.</summary>
    public Behaviour Owner { get; }

    /// <summary>True once it has run to its end, failed or been stopped.</summary>
    public bool IsDone { get; internal set; }

    public bool IsRunning => !IsDone;

    bool IWaitCondition.KeepWaiting => !IsDone;

    /// <summary>Stops it; it never resumes. Stopping a finished sequence does nothing.</summary>
    public void Stop()
    {
        if (!IsDone) Owner.StopSequence(this);
    }

    internal void Push(IEnumerator routine)
    {
        if (depth == stack.Length) Array.Resize(ref stack, depth * 2);
        stack[depth++] = routine;
    }

    internal void Clear()
    {
        Array.Clear(stack);
        depth = 0;
        condition = null;
        awaited = null;
    }
}
