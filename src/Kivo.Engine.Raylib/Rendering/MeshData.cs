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

    /// <summary>Every triangle has one normal at its three corners (flat shading).</summary>
    public bool Flat { get; }

    /// <summary>Each triangle has one colour at its three corners.</summary>
    public bool OneColourPerFace { get; private init; }

    /// <summary>Corners merged, each triangle's normal at its last corner only (see <see cref="Welded"/>).</summary>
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
        var oneColour = IsOneColourPerFace(mesh);
        if (mesh.Vertices.Length <= ushort.MaxValue + 1)
        {
            var indices = new ushort[mesh.Indices.Length];
            for (var i = 0; i < indices.Length; i++) indices[i] = (ushort)mesh.Indices[i];
            return new MeshData((Vector3[])mesh.Vertices.Clone(), (Vector3[])mesh.Normals.Clone(), ToBytes(mesh.Colors, null), indices, flat) { OneColourPerFace = oneColour };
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
        return new MeshData(pos, nor, ToBytes(mesh.Colors, order), null, flat) { OneColourPerFace = oneColour };
    }

    /// <summary>Every triangle has one normal at its three corners (flat shading).</summary>
    private static bool IsFlat(Mesh mesh)
    {
        var n = mesh.Normals;
        var idx = mesh.Indices;
        if (n.Length != mesh.Vertices.Length || idx.Length == 0) return false;
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            var a = n[idx[t]];
            if (!a.Equals(n[idx[t + 1]]) || !a.Equals(n[idx[t + 2]])) return false;
        }
        return true;
    }

    private static bool IsOneColourPerFace(Mesh mesh)
    {
        var c = mesh.Colors;
        var idx = mesh.Indices;
        if (c.Length != mesh.Vertices.Length) return false;
        for (var t = 0; t + 2 < idx.Length; t += 3)
            if (!c[idx[t]].Equals(c[idx[t + 1]]) || !c[idx[t]].Equals(c[idx[t + 2]])) return false;
        return true;
    }

    /// <summary>
    /// A flat-shaded mesh with corners that share a position and colour merged into one vertex,
    /// so the GL driver shades each corner once (a box: 8 to 12 vertices instead of 24). Each
    /// triangle is turned (its winding kept) so that its last corner, the one GL takes unblended
    /// values from, carries the triangle's normal; a corner that several faces would need is
    /// repeated for the others. Null when the mesh is not flat or nothing would be merged.
    /// </summary>
    public static MeshData? Welded(Mesh mesh)
    {
        if (!IsFlat(mesh)) return null;
        var shared = new Dictionary<(Vector3, Color), int>();
        var provoking = new Dictionary<(Vector3, Color, Vector3), int>();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var assigned = new List<bool>();
        var colors = new List<Color>();
        var src = mesh.Indices;
        var indices = new ushort[src.Length];
        int Add(Vector3 p, Color c, Vector3 n, bool isAssigned)
        {
            positions.Add(p);
            colors.Add(c);
            normals.Add(n);
            assigned.Add(isAssigned);
            return positions.Count - 1;
        }
        Span<int> corner = stackalloc int[3];
        for (var t = 0; t + 2 < src.Length; t += 3)
        {
            var normal = mesh.Normals[src[t]];
            for (var k = 0; k < 3; k++)
            {
                var v = src[t + k];
                var key = (mesh.Vertices[v], mesh.Colors[v]);
                if (!shared.TryGetValue(key, out var w))
                {
                    w = Add(key.Item1, key.Item2, normal, false);
                    shared.Add(key, w);
                }
                corner[k] = w;
            }
            // The provoking corner: one already carrying this normal, else a free one, else a copy.
            var last = -1;
            for (var k = 0; k < 3 && last < 0; k++)
                if (assigned[corner[k]] && normals[corner[k]].Equals(normal)) last = k;
            for (var k = 0; k < 3 && last < 0; k++)
                if (!assigned[corner[k]]) last = k;
            if (last < 0)
            {
                var v = src[t + 2];
                var key = (mesh.Vertices[v], mesh.Colors[v], normal);
                if (!provoking.TryGetValue(key, out var copy))
                {
                    copy = Add(key.Item1, key.Item2, normal, true);
                    provoking.Add(key, copy);
                }
                corner[2] = copy;
                last = 2;
            }
            normals[corner[last]] = normal;
            assigned[corner[last]] = true;
            // Rotating (a, b, c) keeps the winding; the chosen corner goes last.
            for (var k = 0; k < 3; k++) indices[t + k] = (ushort)corner[(last + 1 + k) % 3];
            if (positions.Count > ushort.MaxValue + 1) return null;
        }
        if (positions.Count >= mesh.Vertices.Length) return null;
        return new MeshData(positions.ToArray(), normals.ToArray(), ToBytes(colors.ToArray(), null), indices, true)
        {
            IsWelded = true,
            OneColourPerFace = IsOneColourPerFace(mesh),
        };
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
