using System.Collections;

namespace Kivo.Engine.VisualScenes;

/// <summary>
/// A step's action as one flat routine for the sequence runner: nested routines (the context's
/// Click and Press) are run inside it here, so a throw anywhere in the action is kept for the
/// step's result instead of only being logged.
/// </summary>
internal sealed class StepRoutine : IEnumerator
{
    private readonly Stack<IEnumerator> stack = new();

    public StepRoutine(IEnumerator? action)
    {
        if (action is not null) stack.Push(action);
    }

    public Exception? Error { get; private set; }

    public bool Ended { get; private set; }

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Error = e;
                stack.Clear();
                break;
            }
            if (!more)
            {
                stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            Current = top.Current;
            return true;
        }
        Ended = true;
        Current = null;
        return false;
    }

    public void Reset() => throw new NotSupportedException();
}
