using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Kivo.Engine.Core.Wiring;

/// <summary>
/// Checks that every <see cref="WiredAttribute"/> field of the components of a stage is set. The
/// stage system runs it when a builder returns, before any behaviour of the stage is created, so a
/// builder that forgot a reference fails the load (what it made is removed) with the reference's
/// name. Inactive objects (templates) are checked too.
/// </summary>
public static class StageWiring
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> WiredFields = new();

    /// <summary>Every unset wired reference in the stage, as "Type.field on 'object/path'" and what is wrong.</summary>
    public static List<string> FindUnset(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var unset = new List<string>();
        foreach (var root in stage.Roots) Walk(root.Transform, unset);
        return unset;
    }

    /// <summary>Throws a <see cref="StageWiringException"/> listing every unset wired reference of the stage.</summary>
    public static void Check(Stage stage)
    {
        var unset = FindUnset(stage);
        if (unset.Count == 0) return;
        var noun = unset.Count == 1 ? "reference" : "references";
        throw new StageWiringException($"stage '{stage.Name}' left {unset.Count} wired {noun} unset: {string.Join("; ", unset)}", unset);
    }

    // The wired fields of a component type, its bases' included; found once per type.
    private static FieldInfo[] FieldsOf(Type componentType) => WiredFields.GetOrAdd(componentType, Find);

    private static void Walk(Transform node, List<string> unset)
    {
        var obj = node.SceneObject;
        foreach (var component in obj.Components)
        {
            foreach (var field in FieldsOf(component.GetType()))
            {
                var problem = Problem(field.GetValue(component));
                if (problem is not null) unset.Add($"{field.DeclaringType!.Name}.{field.Name} on '{PathOf(obj)}'{problem}");
            }
        }
        foreach (var child in node.Children) Walk(child, unset);
    }

    /// <summary>Null when the value is a usable reference; otherwise what is wrong, as a suffix of the message.</summary>
    private static string? Problem(object? value)
    {
        if (Gone(value)) return value is null ? " (not set)" : " (destroyed)";
        if (value is not IList list || value is string) return null;
        if (list.Count == 0) return " (empty)";
        for (var i = 0; i < list.Count; i++)
            if (Gone(list[i])) return $" (element {i} {(list[i] is null ? "not set" : "destroyed")})";
        return null;
    }

    private static bool Gone(object? value) => value switch
    {
        null => true,
        Component c => !c.IsAlive,
        SceneObject o => !o.IsAlive,
        _ => false,
    };

    private static FieldInfo[] Find(Type type)
    {
        var found = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.IsDefined(typeof(WiredAttribute), inherit: true)) found.Add(f);
        return found.ToArray();
    }

    private static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
