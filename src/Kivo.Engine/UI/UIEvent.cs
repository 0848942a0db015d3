using Kivo.Engine.Core.Copying;

namespace Kivo.Engine.UI;

/// <summary>An event without a value (a click). Listeners added in code run after the stored ones.</summary>
public sealed class UIEvent : UIEventBase
{
    [RuntimeState]
    private Action[] listeners = [];

    public override int RuntimeListenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    public void RemoveListener(Action listener)
    {
        var i = Array.IndexOf(listeners, listener);
        if (i < 0) return;
        var next = new Action[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    /// <summary>Removes the listeners added in code; stored listeners stay.</summary>
    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        InvokePersistent(null, hasValue: false);
        // A listener may add or remove listeners; this walk keeps the array it started with.
        var current = listeners;
        foreach (var l in current)
        {
            try
            {
                l();
            }
            catch (Exception e)
            {
                Report(e, l.Method.Name);
            }
        }
    }
}
