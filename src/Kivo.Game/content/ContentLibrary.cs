using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;

/// <summary>
/// Shared meshes and materials of the battle content. Meshes are built once per process and
/// shared by every renderer (so the backend draws them instanced); materials likewise.
/// </summary>
internal static class ContentLibrary
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Mesh> Meshes = new();
    private static Material? lit;
    private static Material? unlit;
    private static Material? glow;

    static ContentLibrary() => StaticState.Register(static () =>
    {
        lock (Gate)
        {
            Meshes.Clear();
            lit = unlit = glow = null;
        }
    });

    /// <summary>Lit, vertex-coloured, opaque: the look of every solid thing.</summary>
    public static Material Lit
    {
        get
        {
            lock (Gate) return lit ??= Tagged(new Material("Diorama", Color.White), "Opaque");
        }
    }

    /// <summary>Unlit vertex colours (sky, trails).</summary>
    public static Material Unlit
    {
        get
        {
            lock (Gate) return unlit ??= Tagged(new Material("Diorama unlit", Color.White, "Unlit") { Unlit = true }, "Opaque");
        }
    }

    /// <summary>Unlit and see-through (fire glow, explosions, wind).</summary>
    public static Material Glow
    {
        get
        {
            lock (Gate) return glow ??= Tagged(new Material("Glow", Color.White, "Unlit") { Unlit = true, Transparent = true, RenderQueue = 3000 }, "Transparent");
        }
    }

    public static MeshRenderer AddRenderer(Kivo.Engine.Core.SceneObject obj, Mesh mesh, Material? material = null, bool castShadows = true)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material ?? Lit;
        r.CastShadows = castShadows;
        return r;
    }

    /// <summary>A white box of the given size (tinted per renderer), shared by equal sizes.</summary>
    public static Mesh PieceMesh(Vector3 size)
    {
        var key = $"piece {size.X:0.###} {size.Y:0.###} {size.Z:0.###}";
        return Cached(key, () => new MeshBuilder().Box(Vector3.Zero, size * 0.97f, Color.White, MeshBuilder.Shade(Color.White, 1.06f)).Build(key));
    }

    /// <summary>A mesh built once under a name.</summary>
    public static Mesh Cached(string key, Func<Mesh> build)
    {
        lock (Gate)
        {
            if (Meshes.TryGetValue(key, out var mesh)) return mesh;
            mesh = build();
            Meshes[key] = mesh;
            return mesh;
        }
    }

    private static Material Tagged(Material m, string renderType)
    {
        m.SetTag("RenderType", renderType);
        return m;
    }
}
