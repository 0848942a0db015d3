using System.Numerics;
using Kivo.Engine.Rendering;

namespace Kivo.Engine.Raylib.Rendering;

/// <summary>
/// A mesh laid out for the GPU: positions, normals, colours as bytes and 16-bit indices. A mesh
/// with more vertices than 16-bit indices reach is expanded to an unindexed triangle list.
/// </summary>
internal sealed class MeshData
{
    private MeshData(Vector3[] positions, Vector3[] normals, byte[] colors, ushort[]? indices)
    {
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
    }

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
        if (mesh.Vertices.Length <= ushort.MaxValue + 1)
        {
            var indices = new ushort[mesh.Indices.Length];
            for (var i = 0; i < indices.Length; i++) indices[i] = (ushort)mesh.Indices[i];
            return new MeshData((Vector3[])mesh.Vertices.Clone(), (Vector3[])mesh.Normals.Clone(), ToBytes(mesh.Colors, null), indices);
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
        return new MeshData(pos, nor, ToBytes(mesh.Colors, order), null);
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
