using System.Collections.Concurrent;

namespace Kivo.Engine.Core.Copying;

/// <summary>
/// How to copy one type: a compiled constructor call and a compiled field-by-field copy.
/// Built once per type, the first time an instance of it is copied.
/// </summary>
internal sealed class CopyPlan
{
    private static readonly ConcurrentDictionary<Type, CopyPlan> Cache = new();

    public CopyPlan(Type type, Func<object> create, Action<object, object, CopyMap> copyFields, int fieldCount)
    {
        Type = type;
        Create = create;
        CopyFields = copyFields;
        FieldCount = fieldCount;
        IsCopyAware = typeof(ICopyAware).IsAssignableFrom(type);
    }

    public Type Type { get; }

    /// <summary>A new instance, as its parameterless constructor makes it.</summary>
    public Func<object> Create { get; }

    /// <summary>(source, target, map): copies every copied field of source into target.</summary>
    public Action<object, object, CopyMap> CopyFields { get; }

    public int FieldCount { get; }

    public bool IsCopyAware { get; }

    public static CopyPlan For(Type type) => Cache.GetOrAdd(type, CopyPlanBuilder.Build);
}
