
namespace Kivo.Engine.Core;

public sealed partial class SceneObject
{
    /// <summary>
    /// Calls the instance method named <paramref name="operation"/> (any visibility) on every
    /// component of this object that has one: with <paramref name="argument"/> when a
    /// one-parameter overload accepts it, otherwise the parameterless one. Animation events and
    /// other data-driven calls use this. A method that throws is logged and the others still run.
    /// Returns how many components received the call; with <paramref name="requireReceiver"/>, none
    /// is logged as an error naming the object and the operation.
    /// </summary>
    public int CallOperation(string operation, object? argument = null, bool requireReceiver = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(operation);
        if (destroyed) return 0;
        var received = 0;
        // Snapshot the count: an operation may add components.
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed) continue;
            var cache = OperationCache.Of(c.GetType(), operation);
            if (cache.IsEmpty) continue;
            try
            {
                if (cache.TryCall(c, argument)) received++;
            }
            catch (Exception e)
            {
                received++;
                World.ExceptionHandler(e, $"{c.GetType().Name}.{operation} on '{Name}'");
            }
        }
        if (received == 0 && requireReceiver)
            Log.Error($"'{Name}' has no component with an operation '{operation}'" + (argument is null ? "" : $" taking {argument.GetType().Name}"));
        return received;
    }

    /// <summary>Copies this object; see <see cref="World.Copy(SceneObject, Transform?, bool)"/>.</summary>
    public SceneObject Copy(Transform? parent = null, bool activate = false) => World.Copy(this, parent, activate);
}
