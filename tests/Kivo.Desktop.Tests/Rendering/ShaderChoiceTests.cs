/*
 * Checks which shader name ShaderChoice.For gives for a material, with and without a replacement
 * shader. The theory builds a material, maps the replacement's name to one of two shared sources
 * and expects null where the object is left out of the draw. The fact covers the Unlit flag with
 * no replacement at all.
 */
using Kivo.Engine.Raylib.Rendering;
using Kivo.Engine.Rendering;

namespace Kivo.Desktop.Tests.Rendering;

public sealed class ShaderChoiceTests
{
    /// <summary>
    /// Its one variant is Opaque, so under RenderType a Transparent or untagged material gives
    /// null.
    /// </summary>
    private static readonly ShaderSource Outline = new("Outline", ShaderKind.Surface, "void main() {}", ["Opaque"]);
    private static readonly ShaderSource AnyType = new("Tint", ShaderKind.Surface, "void main() {}");

    /// <summary>
    /// An empty tag skips the variant test: Outline is then chosen even for an untagged material.
    /// </summary>
    [Theory]
    [InlineData(null, "", null, "Lit", "Lit")]
    [InlineData(null, "", "Opaque", "Lit", "Lit")]
    [InlineData("Outline", "", null, "Lit", "Outline")]
    [InlineData("Outline", "RenderType", "Opaque", "Lit", "Outline")]
    [InlineData("Outline", "RenderType", "Transparent", "Lit", null)]
    [InlineData("Outline", "RenderType", null, "Lit", null)]
    [InlineData("Tint", "RenderType", "Transparent", "Lit", "Tint")]
    [InlineData(null, "", null, "Water", "Water")]
    public void ReplacementDrawsOnlyObjectsWhoseTagItHasAVariantFor(string? replacement, string tag, string? renderType, string materialShader, string? expected)
    {
        var material = new Material("m", Color.White, materialShader);
        if (renderType is not null) material.SetTag("RenderType", renderType);
        var source = replacement switch { "Outline" => Outline, "Tint" => AnyType, _ => null };
        Assert.Equal(expected, ShaderChoice.For(material, replacement, tag, source));
    }

    [Fact]
    public void UnlitMaterialsOnTheDefaultShaderDrawUnlit()
    {
        Assert.Equal("Unlit", ShaderChoice.For(new Material("sky", Color.White) { Unlit = true }, null, "", null));
    }
}
