namespace Kivo.Engine.Core.Copying;

/// <summary>Per-field conversions the compiled copy plans call; generic so no value is boxed.</summary>
internal static class CopyOps
{
    public static T? Remap<T>(T? value, CopyMap map) where T : class => map.Resolve(value);

    public static T? RemapAny<T>(T? value, CopyMap map) where T : class => (T?)map.ResolveAny(value);

    public static T? Deep<T>(T? value, CopyMap map) where T : class => (T?)map.DeepCopy(value);

    public static T[]? CopyArray<T>(T[]? source, CopyMap map)
    {
        if (source is null) return null;
        var kind = ElementKind<T>.Kind;
        if (kind == CopyKind.Plain) return (T[])source.Clone();
        var result = new T[source.Length];
        for (var i = 0; i < source.Length; i++) result[i] = (T)map.Convert(source[i], kind)!;
        return result;
    }

    public static List<T>? CopyList<T>(List<T>? source, CopyMap map)
    {
        if (source is null) return null;
        var kind = ElementKind<T>.Kind;
        var result = new List<T>(source.Count);
        if (kind == CopyKind.Plain)
        {
            result.AddRange(source);
            return result;
        }
        foreach (var item in source) result.Add((T)map.Convert(item, kind)!);
        return result;
    }

    /// <summary>The kind of the elements of an array or list, found once per element type.</summary>
    private static class ElementKind<T>
    {
        public static readonly CopyKind Kind = CopyPlanBuilder.ElementKindOf(typeof(T));
    }
}
