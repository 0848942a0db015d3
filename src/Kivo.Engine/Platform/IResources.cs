using System.Reflection;

namespace Kivo.Engine.Platform;

/// <summary>
/// Resources by path: text tables embedded in content assemblies, and content registered in code
/// (templates, clips, ...). Paths use "/" and may leave out the file extension ("LevelList" finds
/// "LevelList.csv"). The Load methods log a warning naming a missing path and return null; the
/// TryLoad methods just return false, for callers to whom absence is normal.
/// </summary>
public interface IResources
{
    /// <summary>Makes the embedded resources of an assembly loadable; adding it twice keeps one.</summary>
    void AddAssembly(Assembly assembly);

    /// <summary>Registers (or replaces) content at a path.</summary>
    void Register(string path, object content);

    bool Unregister(string path);

    bool Exists(string path);

    string? LoadText(string path);

    bool TryLoadText(string path, out string text);

    byte[]? LoadBytes(string path);

    bool TryLoadBytes(string path, out byte[] bytes);

    T? Load<T>(string path) where T : class;

    bool TryLoad<T>(string path, out T content) where T : class;

    /// <summary>The paths of every resource (registered and embedded) under a folder prefix ("" for all).</summary>
    IReadOnlyList<string> List(string folder);
}
