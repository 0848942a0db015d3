using System.Numerics;
using Kivo.Engine.Raylib.Rendering;
using Kivo.Engine.Rendering;

namespace Kivo.Desktop.Tests.Rendering;

public sealed class PretransformedMeshTests
{
    private static PretransformedMesh Box()
    {
        var mesh = Primitives.Box("box", new Vector3(1f, 2f, 3f), new Color(1f, 0.5f, 0.25f, 1f));
        return new PretransformedMesh(MeshData.Welded(mesh)!);
    }

    [Fact]
    public void CornersAreMovedByEachInstancesMatrixAndColouredByItsTintInInstanceOrder()
    {
        var pre = Box();
        InstanceData[] instances =
        [
            new() { Model = Matrix4x4.CreateTranslation(10, 0, 0), Tint = Vector4.One },
            new() { Model = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(0, 5, -3), Tint = new Vector4(0.5f, 1f, 0.2f, 0.8f) },
        ];
        var n = pre.Corners.Length;
        var positions = new Vector3[2 * n];
        var colors = new Vector4[2 * n];

        pre.Fill(instances, positions, colors);

        for (var k = 0; k < 2; k++)
        for (var v = 0; v < n; v++)
        {
            Assert.Equal(Vector3.Transform(pre.Corners[v], instances[k].Model), positions[k * n + v]);
            Assert.Equal(pre.Colors[v] * instances[k].Tint, colors[k * n + v]);
        }
        Assert.Equal(new Vector4(1f, 128 / 255f, 64 / 255f, 1f), pre.Colors[0]);
    }

    [Fact]
    public void RepeatedIndicesPointEachCopyAtItsOwnCorners()
    {
        var pre = Box();
        var repeated = pre.RepeatedIndices(3);
        var n = pre.Indices.Length;
        Assert.Equal(3 * n, repeated.Length);
        for (var k = 0; k < 3; k++)
        for (var j = 0; j < n; j++)
            Assert.Equal(pre.Indices[j] + k * pre.Corners.Length, repeated[k * n + j]);
    }

    [Fact]
    public void OnlySmallWeldedMeshesAreKept()
    {
        // Nine boxes side by side: 72 welded corners, more than are worth moving on the CPU.
        var box = Primitives.Box("box", Vector3.One, Color.White);
        var boxes = Enumerable.Range(0, 9).ToArray();
        var big = new Mesh("boxes",
            boxes.SelectMany(b => box.Vertices.Select(v => v + new Vector3(b * 2, 0, 0))).ToArray(),
            boxes.SelectMany(_ => box.Normals).ToArray(),
            boxes.SelectMany(_ => box.Colors).ToArray(),
            boxes.SelectMany(b => box.Indices.Select(i => i + b * box.Vertices.Length)).ToArray());
        var welded = MeshData.Welded(big)!;
        Assert.True(welded.VertexCount > PretransformedMesh.MaxCorners);
        Assert.Throws<ArgumentException>(() => new PretransformedMesh(welded));
    }
}
