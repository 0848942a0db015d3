using System.Numerics;
using Kivo.Engine.Core;

namespace Kivo.Engine.Rendering;

/// <summary>
/// Shader values every shader sees (shadow matrix and texture, effect parameters). A material's
/// own value of the same name wins. Matrices are row-vector like the rest of the engine; the
/// backend converts them for the graphics device.
/// </summary>
public static class ShaderGlobals
{
    // Per host (see HostScope): each starts with no globals.
    private static readonly HostLocal<State> PerHost = new(static () => new State());

    private sealed class State
    {
        public readonly Dictionary<string, float> Floats = new();
        public readonly Dictionary<string, Vector4> Vectors = new();
        public readonly Dictionary<string, Matrix4x4> Matrices = new();
        public readonly Dictionary<string, Texture> Textures = new();
        public int Version;
    }

    private static Dictionary<string, float> FloatValues => PerHost.Value.Floats;

    private static Dictionary<string, Vector4> VectorValues => PerHost.Value.Vectors;

    private static Dictionary<string, Matrix4x4> MatrixValues => PerHost.Value.Matrices;

    private static Dictionary<string, Texture> TextureValues => PerHost.Value.Textures;

    /// <summary>Bumped on every change so the backend can skip re-sending unchanged values.</summary>
    public static int Version => PerHost.Value.Version;

    public static IReadOnlyDictionary<string, float> Floats => FloatValues;

    // The backend walks these every frame, without allocating.
    public static ShaderValueTable<float> FloatTable => new(FloatValues);

    public static ShaderValueTable<Vector4> VectorTable => new(VectorValues);

    public static ShaderValueTable<Matrix4x4> MatrixTable => new(MatrixValues);

    public static ShaderValueTable<Texture> TextureTable => new(TextureValues);

    public static IReadOnlyDictionary<string, Vector4> Vectors => VectorValues;

    public static IReadOnlyDictionary<string, Matrix4x4> Matrices => MatrixValues;

    public static IReadOnlyDictionary<string, Texture> Textures => TextureValues;

    public static void SetFloat(string name, float value)
    {
        FloatValues[Checked(name)] = value;
        PerHost.Value.Version++;
    }

    public static void SetVector(string name, Vector4 value)
    {
        VectorValues[Checked(name)] = value;
        PerHost.Value.Version++;
    }

    public static void SetColor(string name, Color value) => SetVector(name, value.ToVector4());

    public static void SetMatrix(string name, Matrix4x4 value)
    {
        MatrixValues[Checked(name)] = value;
        PerHost.Value.Version++;
    }

    public static void SetTexture(string name, Texture? value)
    {
        if (value is null) TextureValues.Remove(Checked(name));
        else TextureValues[Checked(name)] = value;
        PerHost.Value.Version++;
    }

    public static float GetFloat(string name) => FloatValues.GetValueOrDefault(name);

    public static Vector4 GetVector(string name) => VectorValues.GetValueOrDefault(name);

    public static Matrix4x4 GetMatrix(string name) => MatrixValues.TryGetValue(name, out var m) ? m : Matrix4x4.Identity;

    public static Texture? GetTexture(string name) => TextureValues.GetValueOrDefault(name);

    public static void Clear()
    {
        FloatValues.Clear();
        VectorValues.Clear();
        MatrixValues.Clear();
        TextureValues.Clear();
        PerHost.Value.Version++;
    }

    private static string Checked(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return name;
    }
}
