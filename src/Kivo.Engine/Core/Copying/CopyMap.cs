namespace Kivo.Engine.Core.Copying;

/// <summary>
/// The correspondence between a template tree and its copy while the copy is being made: every
/// object, component and deep-copied plain instance of the template maps to its copy.
/// </summary>
public sealed class CopyMap
{
    private readonly Dictionary<object, object> copies = new(ReferenceEqualityComparer.Instance);

    internal CopyMap()
    {
    }

    /// <summary>The object that was copied.</summary>
    public SceneObject SourceRoot { get; private set; } = null!;

    /// <summary>The copy being made.</summary>
    public SceneObject CopyRoot { get; internal set; } = null!;

    /// <summary>The copy of <paramref name="original"/> when it belongs to the copied tree, otherwise the original itself.</summary>
    public T? Resolve<T>(T? original) where T : class
    {
        if (original is null) return null;
        return copies.TryGetValue(original, out var copy) ? (T)copy : original;
    }

    /// <summary>True when <paramref name="original"/> is part of the copied tree.</summary>
    public bool TryGetCopy<T>(T original, out T copy) where T : class
    {
        if (copies.TryGetValue(original, out var c))
        {
            copy = (T)c;
            return true;
        }
        copy = null!;
        return false;
    }

    internal void Begin(SceneObject source)
    {
        copies.Clear();
        SourceRoot = source;
        CopyRoot = null!;
    }

    internal void End()
    {
        copies.Clear();
        SourceRoot = null!;
        CopyRoot = null!;
    }

    internal void Add(object original, object copy) => copies[original] = copy;

    /// <summary>Remaps a value whose static type may or may not be an engine object.</summary>
    internal object? ResolveAny(object? value)
    {
        if (value is SceneObject or Component) return copies.TryGetValue(value, out var copy) ? copy : value;
        return value;
    }

    /// <summary>A copy of a plain instance owned by the component; the same original gives the same copy.</summary>
    internal object? DeepCopy(object? value)
    {
        if (value is null) return null;
        if (value is SceneObject or Component) return ResolveAny(value);
        if (copies.TryGetValue(value, out var existing)) return existing;
        var plan = CopyPlan.For(value.GetType());
        var copy = plan.Create();
        copies.Add(value, copy);
        plan.CopyFields(value, copy, this);
        return copy;
    }

    internal object? Convert(object? value, CopyKind kind) => kind switch
    {
        CopyKind.Reference or CopyKind.MaybeReference => ResolveAny(value),
        CopyKind.Deep => DeepCopy(value),
        _ => value,
    };
}
