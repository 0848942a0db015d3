/*
 * Turns a type into a copy plan by reflecting over its fields once and emitting IL that later
 * copies run without reflection. Build checks the type, gathers the fields with a copy kind each,
 * then emits one method that constructs an instance and one that moves the fields. Kinds come from
 * the declared type, adjusted by attributes on the field or its auto-property. Kinds that need
 * conversion become calls into CopyOps, which takes the copy map to redirect references.
 */
using System.Collections;
using System.Reflection;
using System.Reflection.Emit;

namespace Kivo.Engine.Core.Copying;

/// <summary>
/// Builds <see cref="CopyPlan"/>s by emitting one method per type that copies all instance fields
/// (public, private, inherited, auto-property backing fields, read-only ones too) with the rule
/// their type calls for. Engine bookkeeping in <see cref="Component"/> and <see cref="Behaviour"/>
/// is left to the copier.
/// </summary>
internal static class CopyPlanBuilder
{
    private const BindingFlags DeclaredInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Throws for types it cannot construct. During a tree copy that exception reaches TreeCopier,
    /// which destroys the partial copy and wraps the error.
    /// </summary>
    public static CopyPlan Build(Type type)
    {
        if (type.IsAbstract || type.IsValueType || type.IsArray || type.ContainsGenericParameters)
            throw new InvalidOperationException($"'{type.FullName}' cannot be copied: it is not a concrete class");
        // A private constructor is accepted too; the emitted call skips visibility checks.
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"'{type.FullName}' cannot be copied: it has no parameterless constructor");

        var fields = CollectFields(type);
        return new CopyPlan(type, EmitCreate(type, ctor), EmitCopy(type, fields), fields.Count);
    }

    /// <summary>The kind of a field's value, from its declared type and the field's attributes.</summary>
    public static CopyKind FieldKindOf(FieldInfo field)
    {
        if (field.IsDefined(typeof(RuntimeStateAttribute), true) || field.IsDefined(typeof(NonSerializedAttribute), true)) return CopyKind.Skip;
        // An attribute written on an auto-property sits on the property, not on the compiler-made
        // field, so both places are checked.
        if (BackingProperty(field) is { } property && property.IsDefined(typeof(RuntimeStateAttribute), true)) return CopyKind.Skip;
        var kind = TypeKindOf(field.FieldType);
        // The field attribute only promotes a Plain reference type. On an array or list field it
        // changes nothing, because elements are classified by their own type alone.
        if (kind == CopyKind.Plain && !field.FieldType.IsValueType && field.FieldType != typeof(string) && MarkedDeep(field)) return CopyKind.Deep;
        return kind;
    }

    /// <summary>The kind of an array or list element.</summary>
    public static CopyKind ElementKindOf(Type type)
    {
        // Copying a List<int[]> therefore gives a new outer list whose entries are the same int[]
        // instances as in the source.
        var kind = TypeKindOf(type);
        // Nested containers and runtime collections inside a list are carried as they are.
        return kind is CopyKind.Array or CopyKind.List or CopyKind.Skip ? CopyKind.Plain : kind;
    }

    /// <summary>
    /// The order of tests matters: arrays and List&lt;T&gt; also implement ICollection, so they
    /// must be recognised before the collection test that skips them. An int[,] fails the rank test
    /// and ends up skipped there.
    /// </summary>
    private static CopyKind TypeKindOf(Type t)
    {
        if (t.IsValueType || t == typeof(string)) return CopyKind.Plain;
        if (typeof(Delegate).IsAssignableFrom(t)) return CopyKind.Skip;
        if (t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t)) return CopyKind.Reference;
        // The declared type says nothing about the value here, so the decision is left to
        // ResolveAny at copy time.
        if (t == typeof(object) || t.IsInterface) return CopyKind.MaybeReference;
        // Arrays and lists of delegates hold listeners added in code: runtime state.
        if (t.IsArray && t.GetArrayRank() == 1) return IsDelegate(t.GetElementType()!) ? CopyKind.Skip : CopyKind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsDelegate(t.GetGenericArguments()[0]) ? CopyKind.Skip : CopyKind.List;
        // Dictionaries, sets, queues and the like are built while running, not authored.
        if (typeof(ICollection).IsAssignableFrom(t) || ImplementsGeneric(t, typeof(ICollection<>)) || ImplementsGeneric(t, typeof(IReadOnlyCollection<>)))
            return CopyKind.Skip;
        // Reached only by types that are not collections, so a marked class implementing
        // ICollection<T> is still skipped.
        if (t.IsDefined(typeof(CopyDeepAttribute), true)) return CopyKind.Deep;
        return CopyKind.Plain;
    }

    private static bool IsDelegate(Type t) => typeof(Delegate).IsAssignableFrom(t);

    private static bool MarkedDeep(FieldInfo field) =>
        field.IsDefined(typeof(CopyDeepAttribute), true) || (BackingProperty(field)?.IsDefined(typeof(CopyDeepAttribute), true) ?? false);

    /// <summary>
    /// Needed beside the non-generic test because HashSet&lt;T&gt;, for one, implements only the
    /// generic interfaces.
    /// </summary>
    private static bool ImplementsGeneric(Type t, Type open) =>
        t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == open);

    /// <summary>The auto-property a compiler-made backing field serves, if any.</summary>
    private static PropertyInfo? BackingProperty(FieldInfo field)
    {
        var name = field.Name;
        if (name.Length < 3 || name[0] != '<') return null;
        // For "<Speed>k__BackingField" the marker is found at index 6, and name[1..6] gives
        // "Speed".
        var end = name.IndexOf(">k__BackingField", StringComparison.Ordinal);
        if (end < 0) return null;
        // Searched on the declaring type because a private property of a base class is not
        // returned by a lookup on the derived type.
        return field.DeclaringType!.GetProperty(name[1..end], DeclaredInstance);
    }

    private static List<(FieldInfo Field, CopyKind Kind)> CollectFields(Type type)
    {
        var result = new List<(FieldInfo, CopyKind)>();
        // Walks up level by level since GetFields on a derived type leaves out private base
        // fields; DeclaredOnly keeps inherited ones from appearing twice. Stopping at Behaviour
        // and Component keeps owner, destroyed and the frame slots out of the copy; TreeCopier
        // carries Enabled over itself.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(DeclaredInstance))
            {
                var kind = FieldKindOf(f);
                if (kind != CopyKind.Skip) result.Add((f, kind));
            }
        }
        return result;
    }

    private static Func<object> EmitCreate(Type type, ConstructorInfo ctor)
    {
        var method = new DynamicMethod($"Create_{type.Name}", typeof(object), Type.EmptyTypes, typeof(CopyPlanBuilder).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Newobj, ctor);
        il.Emit(OpCodes.Ret);
        return (Func<object>)method.CreateDelegate(typeof(Func<object>));
    }

    /// <summary>
    /// Both arguments are cast to the exact type once and kept in typed locals, so source and
    /// target must both be instances of it or the cast throws.
    /// </summary>
    private static Action<object, object, CopyMap> EmitCopy(Type type, List<(FieldInfo Field, CopyKind Kind)> fields)
    {
        var method = new DynamicMethod($"Copy_{type.Name}", typeof(void), [typeof(object), typeof(object), typeof(CopyMap)], typeof(CopyPlanBuilder).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var source = il.DeclareLocal(type);
        var target = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, source);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, target);
        foreach (var (field, kind) in fields)
        {
            // The target goes on the stack first because Stfld expects the object below the value.
            // A converter takes the value and the map and leaves the converted value in their
            // place, so the store is the same with or without one.
            il.Emit(OpCodes.Ldloc, target);
            il.Emit(OpCodes.Ldloc, source);
            il.Emit(OpCodes.Ldfld, field);
            var convert = Converter(field.FieldType, kind);
            if (convert is not null)
            {
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Call, convert);
            }
            il.Emit(OpCodes.Stfld, field);
        }
        il.Emit(OpCodes.Ret);
        return (Action<object, object, CopyMap>)method.CreateDelegate(typeof(Action<object, object, CopyMap>));
    }

    /// <summary>
    /// Returns null for Plain, which makes the emitted code store the loaded value directly.
    /// </summary>
    private static MethodInfo? Converter(Type fieldType, CopyKind kind)
    {
        string? name = kind switch
        {
            CopyKind.Reference => nameof(CopyOps.Remap),
            CopyKind.MaybeReference => nameof(CopyOps.RemapAny),
            CopyKind.Deep => nameof(CopyOps.Deep),
            CopyKind.Array => nameof(CopyOps.CopyArray),
            CopyKind.List => nameof(CopyOps.CopyList),
            _ => null,
        };
        if (name is null) return null;
        // Array and list converters are generic over the element, the others over the field type:
        // a Transform[] field calls CopyArray<Transform>, a Transform field calls
        // Remap<Transform>.
        var argument = kind switch
        {
            CopyKind.Array => fieldType.GetElementType()!,
            CopyKind.List => fieldType.GetGenericArguments()[0],
            _ => fieldType,
        };
        return typeof(CopyOps).GetMethod(name, BindingFlags.Public | BindingFlags.Static)!.MakeGenericMethod(argument);
    }
}
