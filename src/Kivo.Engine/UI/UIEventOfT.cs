/*
 * Passes one value to the stored listeners, then to those added in code. Adding or removing builds
 * a new array instead of editing the current one, so a listener that does either during Invoke
 * affects only later calls.
 */
using Kivo.Engine.Core.Copying;

namespace Kivo.Engine.UI;

/// <summary>An event carrying a value (a toggle's state, a slider's value, a drop-down's index).</summary>
public sealed class UIEvent<T> : UIEventBase
{
    [RuntimeState]
    private Action<T>[] listeners = [];

    public override int RuntimeListenerCount => listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    public void RemoveListener(Action<T> listener)
    {
        // Delegates match by target and method. Only the first match goes, so a listener added
        // twice needs two removals.
        var i = Array.IndexOf(listeners, listener);
        if (i < 0) return;
        var next = new Action<T>[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    /// <summary>Removes the listeners added in code; stored listeners stay.</summary>
    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T value)
    {
        // The check avoids boxing a value-type T when nothing is stored.
        if (PersistentCalls.Count > 0) InvokePersistent(value, hasValue: true);
        var current = listeners;
        foreach (var l in current)
        {
            // Caught per listener, so one that throws does not stop the rest.
            try
            {
                l(value);
            }
            catch (Exception e)
            {
                Report(e, l.Method.Name);
            }
        }
    }
}
