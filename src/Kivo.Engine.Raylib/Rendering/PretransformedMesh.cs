using System.Numerics;

namespace Kivo.Engine.Raylib.Rendering;

/// <summary>
/// A small welded mesh kept on the CPU so that many instances of it can be handed to GL as world
/// space corners: each instance's corners moved by its matrix and coloured by its tint, drawn as
/// one instance of an identity matrix. A software GL driver spends about a third of a microsecond
/// per instance on its calling thread; for a box of 8 corners that is more than moving them here.
/// </summary>
internal sealed class PretransformedMesh
{
    /// <summary>Meshes with more corners are drawn instanced (moving them here would cost more).</summary>
    public const int MaxCorners = 64;

    public PretransformedMesh(MeshData welded)
    {
        if (welded.Indices is null || welded.VertexCount > MaxCorners) throw new ArgumentException("only small indexed meshes are drawn pretransformed", nameof(welded));
        Corners = welded.Positions;
        Colors = new Vector4[welded.VertexCount];
        for (var i = 0; i < Colors.Length; i++)
            Colors[i] = new Vector4(welded.Colors[i * 4], welded.Colors[i * 4 + 1], welded.Colors[i * 4 + 2], welded.Colors[i * 4 + 3]) / 255f;
        Indices = welded.Indices;
    }

    public Vector3[] Corners { get; }

    /// <summary>The corners' colours as the GPU reads them (bytes to 0..1).</summary>
    public Vector4[] Colors { get; }

    public ushort[] Indices { get; }

    // GL side, made by the uploader on first use.
    public uint Vao;
    public uint IndexBuffer;
    public uint IdentityBuffer;
    public int InstancesPerPiece;
    public readonly uint[] PositionBuffers = new uint[3];
    public readonly uint[] ColorBuffers = new uint[3];
    public readonly int[] Capacities = new int[3];
    public int NextBuffer;

    /// <summary>
    /// Writes the corners of <paramref name="instances"/> in world space and their colours
    /// (corner colour × tint), instance after instance, as the instanced vertex stage would have
    /// worked them out.
    /// </summary>
    public void Fill(ReadOnlySpan<InstanceData> instances, Span<Vector3> positions, Span<Vector4> colors)
    {
        var n = Corners.Length;
        for (var k = 0; k < instances.Length; k++)
        {
            ref readonly var instance = ref instances[k];
            var at = k * n;
            for (var v = 0; v < n; v++)
            {
                positions[at + v] = Vector3.Transform(Corners[v], instance.Model);
                colors[at + v] = Colors[v] * instance.Tint;
            }
        }
    }

    /// <summary>Indices of <paramref name="instances"/> copies laid one after another (copy k's corners follow copy k − 1's).</summary>
    public ushort[] RepeatedIndices(int instances)
    {
        var result = new ushort[instances * Indices.Length];
        for (var k = 0; k < instances; k++)
        for (var j = 0; j < Indices.Length; j++)
            result[k * Indices.Length + j] = (ushort)(Indices[j] + k * Corners.Length);
        return result;
    }
}
