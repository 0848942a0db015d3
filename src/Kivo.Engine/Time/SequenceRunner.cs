/*
 * Steps iterator-based timed sequences for the world. Start runs a new sequence's first step at
 * once, and Run later resumes those whose wait has ended. Advance moves the iterator and SetWait
 * turns what it yielded into state on the sequence, which WaitIsOver compares with the world clock
 * in later frames. Finish marks a sequence done but leaves it in the shared list, and Run sweeps
 * it out after its loop, so a step may start or stop sequences while the list is being walked.
 */
using System.Collections;
using Kivo.Engine.Core;

namespace Kivo.Engine.Time;

/// <summary>
/// Steps the world's timed sequences after the frame callbacks, each at most once per frame and
/// only once its wait is over. A sequence whose object was deactivated or destroyed is ended
/// without running further. Steady frames allocate nothing here.
/// </summary>
internal sealed class SequenceRunner : WorldSystem
{
    /// <summary>
    /// Clock times are running float sums, so a deadline counts as reached up to 0.00001 s early;
    /// otherwise rounding could cost a wait one extra frame.
    /// </summary>
    private const float Epsilon = 1e-5f;
    private static readonly FramePhase[] RunPhases = [FramePhase.AfterFrame];

    private readonly List<Sequence> running = new();

    public override IReadOnlyList<FramePhase> Phases => RunPhases;

    public override int Order => 0;

    /// <summary>
    /// Includes sequences that have finished but were not yet swept out by Run.
    /// </summary>
    public int Count => running.Count;

    public Sequence Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var sequence = new Sequence(owner, routine);
        if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Cannot start a timed sequence on {owner.GetType().Name} of '{owner.Name}': its object is {(owner.IsAlive ? "inactive" : "destroyed")}");
            sequence.IsDone = true;
            sequence.Clear();
            return sequence;
        }
        // Raised only for an accepted sequence and lowered once in Finish; the refused one above
        // is therefore cleared by hand instead.
        owner.runningSequences++;
        running.Add(sequence);
        // The first step runs inside this call, so the returned sequence may already be done.
        Advance(sequence);
        return sequence;
    }

    public void Stop(Sequence sequence)
    {
        if (sequence.IsDone) return;
        Finish(sequence);
    }

    public void StopAll(Behaviour owner)
    {
        // The owner's count ends the scan as soon as its last running sequence is finished.
        for (var i = 0; i < running.Count && owner.runningSequences > 0; i++)
        {
            var s = running[i];
            if (!s.IsDone && ReferenceEquals(s.Owner, owner)) Finish(s);
        }
    }

    protected internal override void Run(FramePhase phase)
    {
        // Sequences started by a step land beyond n; they have already taken their first step in
        // Start.
        var n = running.Count;
        for (var i = 0; i < n; i++)
        {
            var s = running[i];
            if (s.IsDone) continue;
            if (!s.Owner.IsAlive || !s.Owner.SceneObject.ActiveInHierarchy)
            {
                Finish(s);
                continue;
            }
            if (Ready(s)) Advance(s);
        }
        running.RemoveAll(static s => s.IsDone);
    }

    /// <summary>
    /// Whether the sequence's wait is over. A wait condition that throws ends that sequence like a
    /// throwing step, so it cannot take the sequences after it down with it every frame.
    /// </summary>
    private bool Ready(Sequence s)
    {
        try
        {
            return WaitIsOver(s);
        }
        catch (Exception e)
        {
            World.ReportCallbackError(e, s.Owner, "timed sequence wait");
            Finish(s);
            return false;
        }
    }

    protected internal override void OnShutdown()
    {
        foreach (var s in running)
            if (!s.IsDone) Finish(s);
        running.Clear();
    }

    private bool WaitIsOver(Sequence s)
    {
        var clock = World.Clock;
        // Holds back every kind of wait, so conditions are not even evaluated before this frame.
        // For a frame wait it is the whole test, hence the default of true below.
        if (clock.FrameCount < s.earliestFrame) return false;
        return s.wait switch
        {
            Sequence.WaitState.Seconds => clock.ScaledTime >= s.scaledDeadline - Epsilon,
            Sequence.WaitState.RealSeconds => clock.RealTime >= s.realDeadline - Epsilon,
            Sequence.WaitState.Until => s.condition!(),
            Sequence.WaitState.While => !s.condition!(),
            Sequence.WaitState.Condition => !s.awaited!.KeepWaiting,
            _ => true,
        };
    }

    /// <summary>Runs the sequence up to its next wait (through nested iterators), or to its end.</summary>
    private void Advance(Sequence s)
    {
        // Loops until something other than an iterator is yielded: entering or leaving a nested
        // iterator costs no frame of its own.
        while (true)
        {
            var top = s.stack[s.depth - 1]!;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                World.ReportCallbackError(e, s.Owner, "timed sequence");
                // The step may have stopped its own sequence before throwing; finishing twice
                // would lower the owner's count twice.
                if (!s.IsDone) Finish(s);
                return;
            }
            // Stopping has emptied the stack, so popping below would index -1.
            if (s.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                s.stack[--s.depth] = null;
                if (s.depth == 0)
                {
                    Finish(s);
                    return;
                }
                continue; // the enclosing iterator goes on at once
            }
            if (top.Current is IEnumerator nested)
            {
                s.Push(nested);
                continue;
            }
            SetWait(s, top.Current);
            return;
        }
    }

    private void SetWait(Sequence s, object? yielded)
    {
        var clock = World.Clock;
        s.earliestFrame = clock.FrameCount + 1;
        s.condition = null;
        s.awaited = null;
        switch (yielded)
        {
            case WaitInstruction w:
                switch (w.Kind)
                {
                    case WaitInstruction.WaitKind.Seconds:
                        s.wait = Sequence.WaitState.Seconds;
                        // Counted from the current time, not the previous deadline: a 0.5 s wait
                        // yielded at 2.03 ends at 2.53, so frame overshoot adds up over repeated
                        // waits.
                        s.scaledDeadline = clock.ScaledTime + w.Seconds;
                        break;
                    case WaitInstruction.WaitKind.RealSeconds:
                        s.wait = Sequence.WaitState.RealSeconds;
                        s.realDeadline = clock.RealTime + w.Seconds;
                        break;
                    case WaitInstruction.WaitKind.Frames:
                        s.wait = Sequence.WaitState.Frame;
                        // Three frames yielded in frame 10 resume in frame 13.
                        s.earliestFrame = clock.FrameCount + w.Frames;
                        break;
                    case WaitInstruction.WaitKind.Until:
                        s.wait = Sequence.WaitState.Until;
                        s.condition = w.Condition;
                        break;
                    default:
                        s.wait = Sequence.WaitState.While;
                        s.condition = w.Condition;
                        break;
                }
                break;
            // A sequence waiting for its own end would never resume, so yielding itself falls
            // through to a one-frame wait.
            case IWaitCondition condition when !ReferenceEquals(condition, s):
                s.wait = Sequence.WaitState.Condition;
                s.awaited = condition;
                break;
            default:
                // null, and anything else a sequence yields, waits one frame.
                s.wait = Sequence.WaitState.NextFrame;
                break;
        }
    }

    /// <summary>
    /// Callers must make sure the sequence is not already done, since the owner's count drops on
    /// each call.
    /// </summary>
    private static void Finish(Sequence s)
    {
        s.IsDone = true;
        s.Clear();
        s.Owner.runningSequences--;
    }
}
