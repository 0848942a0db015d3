/*
 * Wraps one GL program for drawing. The constructor resolves a fixed set of uniform names up
 * front, and Location looks up and remembers others on demand. Callers hand those locations to the
 * static setters, which skip negative ones, so a shader may leave out uniforms it does not use.
 * The setters write to whichever program is current in GL, so the wanted one must be enabled
 * first.
 */
using System.Numerics;
using Kivo.Engine.Rendering;
using Raylib_cs;

namespace Kivo.Engine.Raylib.Rendering;

/// <summary>A compiled GL program with its uniform locations looked up once per name.</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    private readonly Dictionary<string, int> locations = new();
    private Shader shader;

    public ShaderProgram(ShaderSource source, Shader shader)
    {
        Source = source;
        // Must be set before the lookups below, because Location reads this field.
        this.shader = shader;
        ViewProj = Location("_ViewProj");
        Color = Location("_Color");
        LightDir = Location("_LightDir");
        LightColor = Location("_LightColor");
        Ambient = Location("_Ambient");
        ShadowOn = Location("_ShadowOn");
        ShadowTexIsDepth = Location("_ShadowTexIsDepth");
        ReceiveShadows = Location("_ReceiveShadows");
        ShadowTex = Location("_ShadowTex");
        ShadowMatrix = Location("_ShadowMatrix");
        ShadowBias = Location("_ShadowBias");
        ShadowFactor = Location("_ShadowFactor");
        MainTex = Location("_MainTex");
    }

    /// <summary>
    /// ShaderCache compares this by reference with the source a name now resolves to, and disposes
    /// the program when they differ.
    /// </summary>
    public ShaderSource Source { get; }

    /// <summary>Reads no vertex normal, so a mesh may be drawn from its welded corners (<see cref="GpuMesh.Welded"/>).</summary>
    public bool UsesWelded { get; init; }

    public uint Id => shader.Id;

    public int ViewProj { get; }
    public int Color { get; }
    public int LightDir { get; }
    public int LightColor { get; }
    public int Ambient { get; }
    public int ShadowOn { get; }
    public int ShadowTexIsDepth { get; }
    public int ReceiveShadows { get; }
    public int ShadowTex { get; }
    public int ShadowMatrix { get; }
    public int ShadowBias { get; }
    public int ShadowFactor { get; }
    public int MainTex { get; }

    public int Location(string name)
    {
        if (locations.TryGetValue(name, out var loc)) return loc;
        // A name the program lacks gives -1, which is stored too, so GL is asked only once per
        // name.
        loc = Raylib_cs.Raylib.GetShaderLocation(shader, name);
        locations[name] = loc;
        return loc;
    }

    public static void SetFloat(int loc, float v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    public static void SetInt(int loc, int v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    }

    public static void SetVec2(int loc, Vector2 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);
    }

    public static void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public static void SetVec4(int loc, Vector4 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>Sends an engine (row-vector) matrix so that <c>M * v</c> in GLSL gives the engine's <c>v * M</c>.</summary>
    public static void SetMatrix(int loc, in Matrix4x4 m)
    {
        // Translation sits in M41 to M43 in the engine's layout; transposing moves it to M14, M24
        // and M34, the last column, where a column vector picks it up.
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m));
    }

    /// <summary>Binds a texture to a unit and points a sampler at it.</summary>
    public static void SetTexture(int loc, int unit, uint textureId)
    {
        // Leaves the unit's current texture alone when the shader has no such sampler.
        if (loc < 0) return;
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(textureId);
        SetInt(loc, unit);
        // Makes unit 0 active again, so later texture calls that pick no slot do not replace the
        // texture just bound to another unit.
        Rlgl.ActiveTextureSlot(0);
    }

    public void Dispose()
    {
        // The default shader belongs to raylib and is shared, so it is not unloaded here.
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) Raylib_cs.Raylib.UnloadShader(shader);
        // Sets Id to 0, so a second Dispose does nothing.
        shader = default;
    }
}
