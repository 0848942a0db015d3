using System.Numerics;

namespace Kivo.Engine.Rendering;

/// <summary>
/// How a mesh is shaded: a shader by name, a colour multiplied with the vertex colours, an
/// optional transparency, named shader values and tags (such as "RenderType", which replacement
/// shaders select by). Materials are shared between renderers, so many objects batch together.
/// </summary>
public sealed class Material : IColorTarget
{
    public const string DefaultShader = "Lit";

    private readonly Dictionary<string, string> tags = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, Vector4> vectors = new();
    private readonly Dictionary<string, Texture> textures = new();

    public Material(string name, Color color, string shader = DefaultShader)
    {
        Name = name;
        Color = color;
        Shader = shader;
    }

    public string Name { get; }

    public string Shader { get; set; }

    public Color Color { get; set; }

    /// <summary>Alpha-blended and drawn after opaque geometry.</summary>
    public bool Transparent { get; set; }

    /// <summary>Unlit materials ignore the light (sky, effects, UI-like quads in the world).</summary>
    public bool Unlit { get; set; }

    /// <summary>Draw both sides of each triangle (leaves, flat cards); otherwise faces seen from behind are skipped.</summary>
    public bool DoubleSided { get; set; }

    public Texture? MainTexture { get; set; }

    public int RenderQueue { get; set; } = 2000;

    public IReadOnlyDictionary<string, string> Tags => tags;

    public IReadOnlyDictionary<string, float> Floats => floats;

    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;

    public IReadOnlyDictionary<string, Texture> Textures => textures;

    // The backend walks these every frame, without allocating.
    public ShaderValueTable<float> FloatTable => new(floats);

    public ShaderValueTable<Vector4> VectorTable => new(vectors);

    public ShaderValueTable<Texture> TextureTable => new(textures);

    public string? GetTag(string key) => tags.GetValueOrDefault(key);

    public void SetTag(string key, string value) => tags[key] = value;

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public void SetVector(string name, Vector4 value) => vectors[name] = value;

    public void SetTexture(string name, Texture value) => textures[name] = value;

    internal void ClearValues()
    {
        floats.Clear();
        vectors.Clear();
        textures.Clear();
    }

    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name, Color, Shader) { Transparent = Transparent, Unlit = Unlit, DoubleSided = DoubleSided, MainTexture = MainTexture, RenderQueue = RenderQueue };
        foreach (var (k, v) in tags) m.tags[k] = v;
        foreach (var (k, v) in floats) m.floats[k] = v;
        foreach (var (k, v) in vectors) m.vectors[k] = v;
        foreach (var (k, v) in textures) m.textures[k] = v;
        return m;
    }

    public override string ToString() => Name;
}
