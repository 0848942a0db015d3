/*
 * Links a component to the scene object holding it and forwards lookups to that object. Two
 * fields, owner and destroyed, together with the owner's own destroyed flag, decide whether the
 * component is alive. The equality operators build on that answer, while Equals and the hash code
 * ignore it.
 */
using System.Runtime.CompilerServices;

namespace Kivo.Engine.Core;

/// <summary>
/// Something attached to a scene object. A destroyed component compares equal to null through
/// <c>==</c> (and reports <see cref="IsAlive"/> false) so code can treat "gone" and "none" alike.
/// </summary>
public abstract class Component
{
    internal SceneObject? owner;
    internal bool destroyed;
    internal bool pendingDestroy;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    /// <summary>
    /// Unlike SceneObject this does not check, so it yields null on a component without an owner.
    /// </summary>
    internal SceneObject Owner => owner!;

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    public string Name => owner?.Name ?? "(detached)";

    public string Tag => SceneObject.Tag;

    /// <summary>
    /// False as soon as the owner is destroyed, even if this component's own flag is not set, and
    /// also before it is attached.
    /// </summary>
    public bool IsAlive => !destroyed && owner is not null && !owner.destroyed;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public override string ToString() => $"{Name} ({GetType().Name})";

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    /// <summary>
    /// Identity based, so a component used as a dictionary key can still be found after it is
    /// destroyed.
    /// </summary>
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public static bool operator ==(Component? a, Component? b)
    {
        // The is null pattern bypasses this operator; writing a == null here would recurse.
        var aGone = a is null || !a.IsAlive;
        var bGone = b is null || !b.IsAlive;
        // Two different destroyed components compare equal: both are gone, so the result is true.
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Component? a, Component? b) => !(a == b);
}
