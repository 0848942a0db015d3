using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;

namespace Kivo.Engine.UI;

/// <summary>
/// Shared part of widget events: the stored listeners (scene data, copied with templates) and
/// the invoke of them by name. Listeners added in code live in the subclasses and are runtime
/// state only.
/// </summary>
[CopyDeep]
public abstract class UIEventBase
{
    private List<PersistentCall> persistentCalls = new();

    /// <summary>Listeners stored as data; they run before the ones added in code.</summary>
    public IReadOnlyList<PersistentCall> PersistentCalls => persistentCalls;

    public void AddPersistentCall(PersistentCall call)
    {
        ArgumentNullException.ThrowIfNull(call);
        if (string.IsNullOrWhiteSpace(call.Method)) throw new ArgumentException("A stored listener needs a method name", nameof(call));
        persistentCalls.Add(call);
    }

    public void AddPersistentCall(Component target, string method, PersistentArgument argument = PersistentArgument.EventValue, object? fixedValue = null) =>
        AddPersistentCall(new PersistentCall(target, method, argument, fixedValue));

    public void RemovePersistentCalls() => persistentCalls.Clear();

    /// <summary>Number of listeners added in code.</summary>
    public abstract int RuntimeListenerCount { get; }

    /// <summary>Gives this event the stored listeners of <paramref name="source"/>, each target mapped through <paramref name="remap"/>; listeners added in code are not carried.</summary>
    public void CopyPersistentCallsFrom(UIEventBase source, Func<Component?, Component?> remap)
    {
        var list = new List<PersistentCall>(source.persistentCalls.Count);
        foreach (var c in source.persistentCalls)
        {
            var copy = c.Clone();
            copy.Target = remap(c.Target);
            list.Add(copy);
        }
        persistentCalls = list;
    }

    protected void InvokePersistent(object? eventValue, bool hasValue)
    {
        for (var i = 0; i < persistentCalls.Count; i++)
        {
            var call = persistentCalls[i];
            if (call.Target is null || !call.Target.IsAlive) continue;
            object? argument = call.Argument switch
            {
                PersistentArgument.Fixed => call.FixedValue,
                PersistentArgument.EventValue when hasValue => eventValue,
                _ => null,
            };
            try
            {
                var operation = OperationCache.Of(call.Target.GetType(), call.Method);
                if (operation.IsEmpty || !operation.TryCall(call.Target, argument))
                    Log.Warning($"UI listener: '{call.Target.GetType().Name}' on '{call.Target.Name}' has no method '{call.Method}'" + (argument is null ? "" : $" taking {argument.GetType().Name}"));
            }
            catch (Exception e)
            {
                Report(e, call.ToString());
            }
        }
    }

    protected static void Report(Exception e, string where)
    {
        var world = World.Current;
        if (world is not null) world.ExceptionHandler(e, "UI listener " + where);
        else Log.Error(e, "UI listener " + where);
    }
}
