namespace Kivo.Engine.Rendering;

/// <summary>
/// A read-only view of named shader values (a material's, or the globals) for the backend that
/// sends them to the GPU every frame: it enumerates without allocating, which an
/// <see cref="IReadOnlyDictionary{TKey, TValue}"/> seen through its interface would not.
/// </summary>
public readonly struct ShaderValueTable<T>
{
    private readonly Dictionary<string, T> values;

    internal ShaderValueTable(Dictionary<string, T> values) => this.values = values;

    public int Count => values.Count;

    public bool TryGetValue(string name, out T value) => values.TryGetValue(name, out value!);

    public Dictionary<string, T>.Enumerator GetEnumerator() => values.GetEnumerator();
}
