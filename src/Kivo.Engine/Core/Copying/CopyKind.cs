namespace Kivo.Engine.Core.Copying;

/// <summary>How one field (or the elements of an array or list field) is carried into a copy.</summary>
internal enum CopyKind
{
    /// <summary>Left at the constructor's value: delegates, runtime state, runtime collections.</summary>
    Skip,

    /// <summary>Assigned as is: values, strings, shared reference data.</summary>
    Plain,

    /// <summary>A scene object or component: remapped into the copy when it belongs to the template tree.</summary>
    Reference,

    /// <summary>Typed as object or an interface: remapped when it holds a scene object or component.</summary>
    MaybeReference,

    /// <summary>A plain instance marked to be copied per owner.</summary>
    Deep,

    /// <summary>An array: a new array whose elements follow their own kind.</summary>
    Array,

    /// <summary>A <see cref="List{T}"/>: a new list whose elements follow their own kind.</summary>
    List,
}
