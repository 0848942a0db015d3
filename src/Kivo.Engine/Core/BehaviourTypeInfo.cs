/*
 * Tells by reflection whether a behaviour type replaces the empty per-frame callbacks of
 * Behaviour, and keeps the answer per type so the lookup is not repeated for each instance.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kivo.Engine.Core;

/// <summary>Which per-frame callbacks a behaviour type overrides; found once per type.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> Cache = new();

    private BehaviourTypeInfo(Type type)
    {
        HasFrame = Overrides(type, nameof(Behaviour.OnFrame));
        HasFixedStep = Overrides(type, nameof(Behaviour.OnFixedStep));
        HasLateFrame = Overrides(type, nameof(Behaviour.OnLateFrame));
    }

    public bool HasFrame { get; }

    public bool HasFixedStep { get; }

    public bool HasLateFrame { get; }

    public static BehaviourTypeInfo Of(Type type) => Cache.GetOrAdd(type, t => new BehaviourTypeInfo(t));

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // GetMethod returns the most derived match. The base definition check rejects a method
        // that merely hides the callback with new, and the second check rejects the inherited
        // empty body.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
