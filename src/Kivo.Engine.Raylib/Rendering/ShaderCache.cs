using Kivo.Engine.Core;
using Kivo.Engine.Platform;
using Kivo.Engine.Rendering;
using Raylib_cs;

namespace Kivo.Engine.Raylib.Rendering;

/// <summary>
/// Compiles shaders by name on first use: game shaders from <see cref="ShaderLibrary"/> first,
/// then the built-in ones. A shader that is unknown or fails to compile is reported once, by
/// name, and drawn with the built-in lit (or copy) shader so the frame still draws.
/// </summary>
internal sealed class ShaderCache : IDisposable
{
    private readonly Dictionary<(string Name, ShaderKind Kind), ShaderProgram?> programs = new();
    private readonly Dictionary<string, ShaderSource> builtIn = BuiltInShaders.All.ToDictionary(s => s.Name);
    private readonly HashSet<string> reported = new();
    private ShaderProgram? flatLit;
    private readonly RendererOptions options;

    public ShaderCache(RendererOptions options) => this.options = options;

    public ShaderProgram Surface(string name) => Get(name, ShaderKind.Surface) ?? Get(BuiltInShaders.Lit, ShaderKind.Surface)!;

    /// <summary>
    /// As <see cref="Surface(string)"/>, for a mesh drawn with it: a flat-shaded mesh under the
    /// built-in lit shader gets the form that takes the normal from the face, which looks the same for it.
    /// </summary>
    public ShaderProgram Surface(string name, GpuMesh mesh)
    {
        if (!options.FlatMeshesLitPerFace || !mesh.Flat || name != BuiltInShaders.Lit || ShaderLibrary.Find(name) is not null) return Surface(name);
        flatLit ??= Compile(BuiltInShaders.FlatLit, usesWelded: true);
        return flatLit ?? Surface(name);
    }

    public ShaderProgram Image(string name) => Get(name, ShaderKind.Image) ?? Get(BuiltInShaders.Blit, ShaderKind.Image)!;

    /// <summary>The source a name resolves to (game shaders shadow built-ins), or null.</summary>
    public ShaderSource? FindSource(string name) => ShaderLibrary.Find(name) ?? builtIn.GetValueOrDefault(name);

    private ShaderProgram? Get(string name, ShaderKind kind)
    {
        var source = FindSource(name);
        var key = (name, kind);
        if (programs.TryGetValue(key, out var cached) && (cached is null || ReferenceEquals(cached.Source, source))) return cached;
        if (cached is not null)
        {
            cached.Dispose(); // the game replaced this shader
        }
        ShaderProgram? program = null;
        if (source is null) Report(name, $"Shader '{name}' is not known; drawing with the built-in shader instead");
        else if (source.Kind != kind) Report(name, $"Shader '{name}' is a {source.Kind} shader but is used as a {kind} shader; drawing with the built-in shader instead");
        else program = Compile(source);
        programs[key] = program;
        return program;
    }

    private ShaderProgram? Compile(ShaderSource source, bool usesWelded = false)
    {
        var vertex = BuiltInShaders.VertexStageOf(source);
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, source.FragmentCode);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Report(source.Name, $"Shader '{source.Name}' failed to compile (see the GL log above); drawing with the built-in shader instead");
            return null;
        }
        return new ShaderProgram(source, shader) { UsesWelded = usesWelded || BuiltInShaders.ReadsNoNormal(source) };
    }

    private void Report(string name, string message)
    {
        if (reported.Add(name)) Log.Error(message);
    }

    public void Dispose()
    {
        foreach (var p in programs.Values) p?.Dispose();
        programs.Clear();
        flatLit?.Dispose();
        flatLit = null;
    }
}
