/*
 * Wraps one linked GL program, built from the shared surface vertex stage and a fragment chosen by
 * the caller. The constructor looks up the uniform locations once; Use then binds the program and
 * sets its per-pass values, after which SetColor and SetShadowOn adjust it between draws. Those
 * two write to whichever program is bound, so Use must come first and no other program may be
 * bound in between.
 */
using System.Numerics;
using Raylib_cs;

namespace Kivo.Bench.Render.Raw;

/// <summary>A surface shader of the raw program with the uniforms it sets.</summary>
internal sealed unsafe class RawSurfaceProgram : IDisposable
{
    private readonly Shader shader;
    /// <summary>
    /// A location is -1 when the linked program has no such active uniform, as with the lighting
    /// ones in the unlit and depth fragments.
    /// </summary>
    private readonly int viewProj, color, lightDir, lightColor, ambient, shadowOn, shadowTex, shadowMatrix, shadowBias, shadowFactor;

    public RawSurfaceProgram(string fragment)
    {
        shader = Raylib_cs.Raylib.LoadShaderFromMemory(RawShaders.SurfaceVertex, fragment);
        viewProj = Raylib_cs.Raylib.GetShaderLocation(shader, "_ViewProj");
        color = Raylib_cs.Raylib.GetShaderLocation(shader, "_Color");
        lightDir = Raylib_cs.Raylib.GetShaderLocation(shader, "_LightDir");
        lightColor = Raylib_cs.Raylib.GetShaderLocation(shader, "_LightColor");
        ambient = Raylib_cs.Raylib.GetShaderLocation(shader, "_Ambient");
        shadowOn = Raylib_cs.Raylib.GetShaderLocation(shader, "_ShadowOn");
        shadowTex = Raylib_cs.Raylib.GetShaderLocation(shader, "_ShadowTex");
        shadowMatrix = Raylib_cs.Raylib.GetShaderLocation(shader, "_ShadowMatrix");
        shadowBias = Raylib_cs.Raylib.GetShaderLocation(shader, "_ShadowBias");
        shadowFactor = Raylib_cs.Raylib.GetShaderLocation(shader, "_ShadowFactor");
    }

    /// <summary>Binds the program with the camera and the sun; the shadow map is optional.</summary>
    public void Use(in Matrix4x4 worldToClip, Vector3 sunDirection, Vector3 sunColor, Vector3 ambientColor, uint shadowDepthTexture = 0, Matrix4x4 shadowWorldToTexture = default, float bias = 0.005f, float factor = 0.6f)
    {
        // Must come first, since GL writes uniforms to the bound program.
        Rlgl.EnableShader(shader.Id);
        SetMatrix(viewProj, worldToClip);
        // Uniforms keep their values between passes, so white clears the last SetColor.
        var white = Vector4.One;
        if (color >= 0) Rlgl.SetUniform(color, &white, (int)ShaderUniformDataType.Vec4, 1);
        if (lightDir >= 0) Rlgl.SetUniform(lightDir, &sunDirection, (int)ShaderUniformDataType.Vec3, 1);
        if (lightColor >= 0) Rlgl.SetUniform(lightColor, &sunColor, (int)ShaderUniformDataType.Vec3, 1);
        if (ambient >= 0) Rlgl.SetUniform(ambient, &ambientColor, (int)ShaderUniformDataType.Vec3, 1);
        var on = shadowDepthTexture != 0 ? 1 : 0;
        if (shadowOn >= 0) Rlgl.SetUniform(shadowOn, &on, (int)ShaderUniformDataType.Int, 1);
        // Without a shadow map the texture, matrix, bias and factor are left as they were; the
        // shader ignores them while _ShadowOn is 0.
        if (on == 0 || shadowTex < 0) return;
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(shadowDepthTexture);
        // A sampler uniform takes the texture unit's number, not the texture's id.
        var unit = 1;
        Rlgl.SetUniform(shadowTex, &unit, (int)ShaderUniformDataType.Int, 1);
        // Makes unit 0 active again, so later texture binds don't replace the shadow map on unit
        // 1.
        Rlgl.ActiveTextureSlot(0);
        SetMatrix(shadowMatrix, shadowWorldToTexture);
        Rlgl.SetUniform(shadowBias, &bias, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(shadowFactor, &factor, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>The material's colour, multiplied into every corner's.</summary>
    public void SetColor(Vector4 value)
    {
        if (color >= 0) Rlgl.SetUniform(color, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>Whether the next draws look the shadow map up (a material that receives none does not).</summary>
    public void SetShadowOn(bool on)
    {
        // Changes only the flag; true relies on the map and matrix from an earlier Use with a
        // nonzero texture.
        var value = on ? 1 : 0;
        if (shadowOn >= 0) Rlgl.SetUniform(shadowOn, &value, (int)ShaderUniformDataType.Int, 1);
    }

    private static void SetMatrix(int loc, in Matrix4x4 rowVector)
    {
        // Matrices here are row-vector with the translation in M41 to M43, while Raylib expects it
        // in M14, M24 and M34, hence the transpose.
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(rowVector));
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(shader);
}
