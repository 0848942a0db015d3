using Kivo.Engine.Core;

namespace Kivo;

/// <summary>
/// Reuses objects made from one template (a scene object or a component): <see cref="Spawn"/>
/// hands back the most recently returned one, or a fresh copy of the template. The pool neither
/// activates, deactivates nor resets anything, has no upper bound, and does not detect an object
/// returned twice.
/// </summary>
public class ObjectPool<T> where T : class
{
    private readonly Stack<T> inactive;
    private readonly T template;

    public ObjectPool(T template, int capacity)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template is not (SceneObject or Component))
            throw new ArgumentException($"A pool copies scene objects or components, not {typeof(T).Name}", nameof(template));
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        this.template = template;
        inactive = new Stack<T>(capacity);
    }

    public int InactiveCount => inactive.Count;

    public T Spawn()
    {
        if (inactive.Count > 0) return inactive.Pop();
        return template switch
        {
            SceneObject obj => (T)(object)obj.World.Copy(obj),
            Component component => (T)(object)component.World.Copy(component),
            _ => throw new InvalidOperationException("unreachable"),
        };
    }

    /// <summary>Keeps an object for reuse; none and destroyed objects are ignored.</summary>
    public void Despawn(T obj)
    {
        switch (obj)
        {
            case null: return;
            case SceneObject o when o == null: return;
            case Component c when c == null: return;
        }
        inactive.Push(obj);
    }
}
