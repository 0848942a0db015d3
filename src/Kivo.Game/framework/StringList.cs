using Kivo.Engine.Core;

namespace Kivo;

/// <summary>A list of names set on a scene object.</summary>
public sealed class StringList : Behaviour
{
    public string[] strings = [];

    public int Count => strings.Length;

    /// <exception cref="IndexOutOfRangeException">The index is outside the list.</exception>
    public string this[int index] => strings[index];

    public bool Contains(string name)
    {
        foreach (var s in strings)
            if (string.Equals(s, name, StringComparison.Ordinal)) return true;
        return false;
    }
}
