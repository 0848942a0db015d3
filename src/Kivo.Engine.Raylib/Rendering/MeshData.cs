using System.Numerics;
using Kivo.Engine.Rendering;

namespace Kivo.Engine.Raylib.Rendering;

/// <summary>
/// A mesh laid out for the GPU: positions, normals, colours as bytes and 16-bit indices. A mesh
/// with more vertices than 16-bit indices reach is expanded to an unindexed triangle list.
/// </summary>
internal sealed class MeshData
{
    private MeshData(Vector3[] positions, Vector3[] normals, byte[] colors, ushort[]? indices, bool flat)
    {
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        Flat = flat;
    }

    /// <summary>Every triangle's normal is its face's at all three corners (flat shading).</summary>
    public bool Flat { get; }

    /// <summary>Corners merged and normals dropped (see <see cref="Welded"/>).</summary>
    public bool IsWelded { get; private init; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    /// <summary>RGBA, four bytes a vertex.</summary>
    public byte[] Colors { get; }

    /// <summary>Null when the mesh is drawn unindexed.</summary>
    public ushort[]? Indices { get; }

    public int VertexCount => Positions.Length;

    public int DrawCount => Indices?.Length ?? Positions.Length;

    public static MeshData From(Mesh mesh)
    {
        var flat = IsFlat(mesh);
        if (mesh.Vertices.Length <= ushort.MaxValue + 1)
        {
            var indices = new ushort[mesh.Indices.Length];
            for (var i = 0; i < indices.Length; i++) indices[i] = (ushort)mesh.Indices[i];
            return new MeshData((Vector3[])mesh.Vertices.Clone(), (Vector3[])mesh.Normals.Clone(), ToBytes(mesh.Colors, null), indices, flat);
        }
        var n = mesh.Indices.Length;
        var pos = new Vector3[n];
        var nor = new Vector3[n];
        var order = new int[n];
        for (var i = 0; i < n; i++)
        {
            var v = mesh.Indices[i];
            pos[i] = mesh.Vertices[v];
            nor[i] = mesh.Normals[v];
            order[i] = v;
        }
        return new MeshData(pos, nor, ToBytes(mesh.Colors, order), null, flat);
    }

    /// <summary>
    /// Every triangle's three normals are its geometric face normal, so lighting can take the
    /// normal from the face itself (see <see cref="BuiltInShaders.FlatLitVertex"/>).
    /// </summary>
    private static bool IsFlat(Mesh mesh)
    {
        var n = mesh.Normals;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        if (n.Length != v.Length || idx.Length == 0) return false;
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            var face = Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]);
            var length = face.Length();
            if (length < 1e-12f) continue; // degenerate: draws nothing
            face /= length;
            for (var k = 0; k < 3; k++)
                if (Vector3.DistanceSquared(n[idx[t + k]], face) > 1e-6f) return false;
        }
        return true;
    }

    /// <summary>
    /// The mesh with corners that share a position and colour merged into one vertex (normals
    /// dropped), for shaders that need no normal: a flat box has 8 vertices instead of 24, and
    /// the GL driver shades each vertex once. Null when nothing would be merged or the mesh is
    /// not flat.
    /// </summary>
    public static MeshData? Welded(Mesh mesh) => IsFlat(mesh) ? Weld(mesh) : null;

    /// <summary>As <see cref="Welded(Mesh)"/> for the mesh <paramref name="whole"/> was made from, which already knows whether it is flat.</summary>
    public static MeshData? Welded(Mesh mesh, MeshData whole) => whole.Flat ? Weld(mesh) : null;

    private static MeshData? Weld(Mesh mesh)
    {
        var map = new Dictionary<(Vector3, Color), int>();
        var positions = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new ushort[mesh.Indices.Length];
        for (var i = 0; i < indices.Length; i++)
        {
            var v = mesh.Indices[i];
            var key = (mesh.Vertices[v], mesh.Colors[v]);
            if (!map.TryGetValue(key, out var w))
            {
                w = positions.Count;
                if (w > ushort.MaxValue) return null;
                map.Add(key, w);
                positions.Add(key.Item1);
                colors.Add(key.Item2);
            }
            indices[i] = (ushort)w;
        }
        if (positions.Count >= mesh.Vertices.Length) return null;
        return new MeshData(positions.ToArray(), new Vector3[positions.Count], ToBytes(colors.ToArray(), null), indices, true) { IsWelded = true };
    }

    private static byte[] ToBytes(Color[] colors, int[]? order)
    {
        var count = order?.Length ?? colors.Length;
        var bytes = new byte[count * 4];
        for (var i = 0; i < count; i++)
        {
            var c = colors[order is null ? i : order[i]];
            bytes[i * 4] = ToByte(c.R);
            bytes[i * 4 + 1] = ToByte(c.G);
            bytes[i * 4 + 2] = ToByte(c.B);
            bytes[i * 4 + 3] = ToByte(c.A);
        }
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
