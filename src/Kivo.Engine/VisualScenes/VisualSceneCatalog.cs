using System.Reflection;
using System.Text.RegularExpressions;

namespace Kivo.Engine.VisualScenes;

/// <summary>
/// Every <see cref="VisualScene"/> in the given assemblies (non-abstract, parameterless
/// constructor, any visibility), by name. Names must be well formed and unique; a clash names
/// both types.
/// </summary>
public sealed partial class VisualSceneCatalog
{
    private readonly SortedDictionary<string, (Type Type, string Description)> scenes = new(StringComparer.Ordinal);

    private VisualSceneCatalog()
    {
    }

    public static VisualSceneCatalog From(params Assembly[] assemblies) => From(assemblies.Distinct().SelectMany(a => a.GetTypes()));

    internal static VisualSceneCatalog From(IEnumerable<Type> types)
    {
        var catalog = new VisualSceneCatalog();
        foreach (var type in types)
        {
            if (!typeof(VisualScene).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null) continue;
            var scene = Make(type);
            if (!NamePattern().IsMatch(scene.Name))
                throw new InvalidOperationException($"Visual scene {type.FullName} is named '{scene.Name}'; names are lower-case letters, digits and hyphens");
            if (catalog.scenes.TryGetValue(scene.Name, out var other))
                throw new InvalidOperationException($"Visual scenes {other.Type.FullName} and {type.FullName} are both named '{scene.Name}'");
            catalog.scenes.Add(scene.Name, (type, scene.Description));
        }
        return catalog;
    }

    /// <summary>The scene names in order.</summary>
    public IReadOnlyCollection<string> Names => scenes.Keys;

    public bool Contains(string name) => scenes.ContainsKey(name);

    public string Describe(string name) => scenes[name].Description;

    /// <summary>A fresh scene of that name (each run builds its own).</summary>
    public VisualScene Create(string name) =>
        scenes.TryGetValue(name, out var entry) ? Make(entry.Type)
            : throw new KeyNotFoundException($"There is no visual scene '{name}'; the scenes are: {string.Join(", ", scenes.Keys)}");

    private static VisualScene Make(Type type) => (VisualScene)Activator.CreateInstance(type, nonPublic: true)!;

    [GeneratedRegex("^[a-z0-9]+(-[a-z0-9]+)*$")]
    private static partial Regex NamePattern();
}
