using System.Collections.Concurrent;
using System.Reflection;
using Kivo.Engine.Core;

namespace Kivo.Engine.Animation;

/// <summary>
/// Calls a method by name on the components of an object, the way animation events and widget
/// bindings stored as data reach their handlers. Lookups are cached per (type, name, argument
/// type), so a call after the first costs a dictionary hit and the invoke.
/// </summary>
public static class OperationInvoker
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type Type, string Name, Type? Arg), MethodInfo?> Cache = new();

    /// <summary>
    /// Calls <paramref name="method"/> on every component of <paramref name="target"/> that has it,
    /// with <paramref name="argument"/> when the method takes one parameter. Returns how many
    /// components received the call.
    /// </summary>
    public static int CallOnObject(SceneObject target, string method, object? argument = null)
    {
        var calls = 0;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsAlive) continue;
            if (TryCall(b, method, argument)) calls++;
        }
        return calls;
    }

    /// <summary>Calls a method by name on one component; false when it has no such method.</summary>
    public static bool TryCall(object target, string method, object? argument = null)
    {
        var m = Find(target.GetType(), method, argument?.GetType());
        if (m is null) return false;
        var parameters = m.GetParameters();
        if (parameters.Length == 0) m.Invoke(target, null);
        else m.Invoke(target, [argument]);
        return true;
    }

    /// <summary>Whether the type has a method of that name callable with no argument or with one of <paramref name="argumentType"/>.</summary>
    public static bool Has(Type type, string method, Type? argumentType = null) => Find(type, method, argumentType) is not null;

    private static MethodInfo? Find(Type type, string name, Type? argumentType) =>
        Cache.GetOrAdd((type, name, argumentType), static key => Resolve(key.Type, key.Name, key.Arg));

    private static MethodInfo? Resolve(Type type, string name, Type? argumentType)
    {
        MethodInfo? noArgs = null;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType.IsByRef) continue;
                var p = m.GetParameters();
                if (p.Length == 1 && argumentType is not null && p[0].ParameterType.IsAssignableFrom(argumentType)) return m;
                if (p.Length == 1 && argumentType is null && !p[0].ParameterType.IsValueType) noArgs ??= m;
                if (p.Length == 0) noArgs ??= m;
            }
        }
        return noArgs;
    }
}
