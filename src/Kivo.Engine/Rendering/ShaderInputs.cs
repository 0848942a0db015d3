namespace Kivo.Engine.Rendering;

/// <summary>
/// The opening lines of a fragment stage: the GLSL version and the inputs the backend's vertex
/// stage hands on, with the <c>finalColor</c> output. A <see cref="ShaderSource"/>'s code starts
/// with the one of its <see cref="ShaderKind"/> and goes on with its own uniforms and <c>main</c>.
/// </summary>
public static class ShaderInputs
{
    /// <summary>Surface shaders: world position and normal, colour (vertex × material × tint), whether the instance receives shadows.</summary>
    public const string Surface = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragReceiveShadows;
        out vec4 finalColor;

        """;

    /// <summary>Image shaders: the texture coordinate over the whole picture (the source is <c>_MainTex</c>).</summary>
    public const string Image = """
        #version 330
        in vec2 fragTexCoord;
        out vec4 finalColor;

        """;
}
