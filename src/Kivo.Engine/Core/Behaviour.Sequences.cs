using System.Collections;
using Kivo.Engine.Time;

namespace Kivo.Engine.Core;

public abstract partial class Behaviour
{
    internal int runningSequences;

    /// <summary>
    /// Starts a timed sequence: the iterator runs at once up to its first yield, then resumes after
    /// the frame callbacks of a later frame once the yielded wait is over (see <see cref="Wait"/>).
    /// It ends when the iterator ends, when stopped, or when this object is deactivated or destroyed
    /// (disabling only this behaviour does not stop it). An exception ends it and is logged. On an
    /// inactive or destroyed object nothing starts: an error is logged and the handle is done.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return SceneObject.World.Sequences.Start(this, routine);
    }

    /// <summary>Stops one sequence this behaviour started; null or finished ones are ignored.</summary>
    public void StopSequence(Sequence? sequence)
    {
        if (sequence is null || sequence.IsDone) return;
        if (!ReferenceEquals(sequence.Owner, this)) throw new InvalidOperationException($"The sequence was started by '{sequence.Owner.Name}', not by {GetType().Name} of '{Name}'");
        SceneObject.World.Sequences.Stop(sequence);
    }

    /// <summary>Stops every sequence this behaviour started.</summary>
    public void StopAllSequences()
    {
        if (runningSequences > 0) SceneObject.World.Sequences.StopAll(this);
    }
}
