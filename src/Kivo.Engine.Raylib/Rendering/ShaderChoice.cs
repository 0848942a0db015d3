using Kivo.Engine.Rendering;

namespace Kivo.Engine.Raylib.Rendering;

/// <summary>Which shader draws a material under a camera, replacement included; null = not drawn by that camera.</summary>
internal static class ShaderChoice
{
    public static string? For(Material material, string? replacement, string replacementTag, ShaderSource? replacementSource)
    {
        if (replacement is null)
            return material.Unlit && material.Shader == Material.DefaultShader ? BuiltInShaders.Unlit : material.Shader;
        if (replacementTag.Length == 0) return replacement;
        var value = material.GetTag(replacementTag);
        if (value is null) return null;
        if (replacementSource?.RenderTypes is { } types && !types.Contains(value)) return null;
        return replacement;
    }
}
