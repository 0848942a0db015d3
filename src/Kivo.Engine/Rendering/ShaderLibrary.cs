using Kivo.Engine.Core;

namespace Kivo.Engine.Rendering;

/// <summary>Shaders added by game code next to the backend's built-in ones ("Lit", "Unlit", "ShadowDepth", "Blit", "Ripple", ...).</summary>
public static class ShaderLibrary
{
    // Per host (see HostScope): each starts with no game shaders.
    private static readonly HostLocal<Dictionary<string, ShaderSource>> Sources = new(static () => new Dictionary<string, ShaderSource>());

    public static IReadOnlyDictionary<string, ShaderSource> All => Sources.Value;

    /// <summary>Adds or replaces a shader; the backend compiles it on first use.</summary>
    public static void Register(ShaderSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentException.ThrowIfNullOrEmpty(source.Name);
        if (string.IsNullOrWhiteSpace(source.FragmentCode)) throw new ArgumentException($"Shader '{source.Name}' has no fragment code");
        Sources.Value[source.Name] = source;
    }

    public static ShaderSource? Find(string name) => Sources.Value.GetValueOrDefault(name);
}
