using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Kivo.Engine.Core;

/// <summary>
/// Instance methods found by name, once per (type, name), compiled into delegates: what calls by
/// name (delayed calls, operations called on all components of an object) dispatch through.
/// </summary>
internal sealed class OperationCache
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<(Type, string), OperationCache> Cache = new();

    private readonly (Type Parameter, Action<object, object?> Call)[] withArgument;

    private OperationCache(Type type, string name)
    {
        var found = new List<MethodInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Declared))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.GetParameters().Length > 1) continue;
                // The most derived declaration of an override wins.
                if (found.Any(f => f.GetBaseDefinition() == m.GetBaseDefinition() && f.GetParameters().Length == m.GetParameters().Length)) continue;
                found.Add(m);
            }
        }
        var parameterless = found.FirstOrDefault(m => m.GetParameters().Length == 0);
        if (parameterless is not null) WithoutArgument = CompileParameterless(type, parameterless);
        withArgument = found.Where(m => m.GetParameters().Length == 1 && !m.GetParameters()[0].ParameterType.IsByRef)
            .Select(m => (m.GetParameters()[0].ParameterType, CompileOneArgument(type, m)))
            .ToArray();
    }

    /// <summary>The parameterless method of that name, or null.</summary>
    public Action<object>? WithoutArgument { get; }

    public bool IsEmpty => WithoutArgument is null && withArgument.Length == 0;

    public static OperationCache Of(Type type, string name) => Cache.GetOrAdd((type, name), static key => new OperationCache(key.Item1, key.Item2));

    /// <summary>
    /// Calls the method of that name that fits <paramref name="argument"/>: a one-parameter method
    /// whose parameter accepts it, else the parameterless one. False when none fits.
    /// </summary>
    public bool TryCall(object target, object? argument)
    {
        foreach (var (parameter, call) in withArgument)
        {
            var fits = argument is null ? !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null : parameter.IsInstanceOfType(argument);
            if (!fits || (argument is null && WithoutArgument is not null)) continue;
            call(target, argument);
            return true;
        }
        if (WithoutArgument is null) return false;
        WithoutArgument(target);
        return true;
    }

    private static Action<object> CompileParameterless(Type type, MethodInfo method)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var body = Expression.Call(Expression.Convert(target, type), method);
        return Expression.Lambda<Action<object>>(body, target).Compile();
    }

    private static Action<object, object?> CompileOneArgument(Type type, MethodInfo method)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var argument = Expression.Parameter(typeof(object), "argument");
        var parameterType = method.GetParameters()[0].ParameterType;
        var body = Expression.Call(Expression.Convert(target, type), method, Expression.Convert(argument, parameterType));
        return Expression.Lambda<Action<object, object?>>(body, target, argument).Compile();
    }
}
