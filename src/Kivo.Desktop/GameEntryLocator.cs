/*
 * Loads the game assembly by name and creates its start-up object by reflection, so this project
 * needs no compile-time reference to the game's type.
 */
using System.Reflection;
using Kivo.Engine.Hosting;

namespace Kivo.Desktop;

/// <summary>Finds the game's start-up hook: the one public <see cref="IGameEntry"/> in the game assembly.</summary>
internal static class GameEntryLocator
{
    public const string GameAssemblyName = "Kivo.Game";

    public static IGameEntry? Find(Assembly? assembly = null)
    {
        try
        {
            assembly ??= Assembly.Load(GameAssemblyName);
        }
        catch (FileNotFoundException)
        {
            // A missing assembly is a normal case: DesktopRunner then builds the test scene. Other
            // load errors reach the caller.
            return null;
        }
        var candidates = assembly.GetExportedTypes()
            .Where(t => typeof(IGameEntry).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) is not null)
            .ToList();
        // Two candidates throw rather than letting type order decide; none gives null, like a
        // missing assembly.
        if (candidates.Count > 1)
            throw new InvalidOperationException($"{assembly.GetName().Name} has {candidates.Count} start-up hooks ({string.Join(", ", candidates.Select(t => t.FullName))}); there must be one");
        return candidates.Count == 1 ? (IGameEntry)Activator.CreateInstance(candidates[0])! : null;
    }
}
