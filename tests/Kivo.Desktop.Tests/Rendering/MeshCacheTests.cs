/*
 * Checks MeshCache together with the welded copies it keeps beside whole meshes, and the MeshData
 * conversions behind both. Get uploads a mesh on first use and returns the same GpuMesh until
 * MarkChanged, Sweep releases meshes left idle, and Dispose releases the rest. A flat mesh also
 * gets a welded copy, reached through GpuMesh.Welded, whose life is tied to its owner. The
 * recording uploader notes both kinds, so counts and orders of freeing include the welded ones.
 */
using System.Numerics;
using Kivo.Engine.Raylib.Rendering;
using Kivo.Engine.Rendering;

namespace Kivo.Desktop.Tests.Rendering;

public sealed class MeshCacheTests
{
    private sealed class RecordingUploader : IMeshUploader
    {
        public List<(string Name, MeshData Data)> Uploaded { get; } = new();

        public List<GpuMesh> Freed { get; } = new();

        /// <summary>Uploads of whole meshes (not their welded copies).</summary>
        public List<(string Name, MeshData Data)> Whole => Uploaded.Where(u => !u.Data.IsWelded).ToList();

        /// <summary>
        /// A new object per call makes reuse visible by reference, and the recorded order of calls
        /// lets the tests check the order of freeing.
        /// </summary>
        public GpuMesh Upload(MeshData data, string name)
        {
            Uploaded.Add((name, data));
            return new GpuMesh { DrawCount = data.DrawCount, Indexed = data.Indices is not null };
        }

        public void Free(GpuMesh mesh) => Freed.Add(mesh);
    }

    [Fact]
    public void UploadsOnceAndAgainOnlyAfterTheMeshChanges()
    {
        var up = new RecordingUploader();
        var cache = new MeshCache(up);
        var mesh = Primitives.Box("box", Vector3.One, Color.Red);

        var a = cache.Get(mesh, 1);
        var b = cache.Get(mesh, 2);
        Assert.Same(a, b);
        Assert.Same(a, mesh.NativeHandle);
        Assert.Single(up.Whole);
        // Held in a local because the cache clears a.Welded when it frees the mesh, as asserted
        // further down.
        var aWelded = a.Welded;
        Assert.NotNull(aWelded);

        mesh.Vertices[0] = new Vector3(-2, -2, -2);
        mesh.MarkChanged();
        var c = cache.Get(mesh, 3);
        Assert.NotSame(a, c);
        Assert.Equal(2, up.Whole.Count);
        // The welded copy is freed before the mesh that refers to it.
        Assert.Equal([aWelded, a], up.Freed);
        Assert.Null(a.Welded);
        Assert.Equal(new Vector3(-2, -2, -2), up.Whole[1].Data.Positions[0]);
    }

    [Fact]
    public void FreesMeshesLeftUndrawnAndEverythingAtShutdown()
    {
        var up = new RecordingUploader();
        var cache = new MeshCache(up, freeAfterIdleFrames: 10);
        var used = Primitives.Box("used", Vector3.One, Color.Red);
        var dropped = Primitives.Box("dropped", Vector3.One, Color.Red);
        cache.Get(used, 1);
        var gone = cache.Get(dropped, 1);
        var goneWelded = gone.Welded!;

        cache.Get(used, 20);
        // The dropped mesh was last fetched at frame 1, so it has been idle for 19 frames against
        // a limit of 10. The other was fetched in this very frame.
        cache.Sweep(20);
        Assert.Equal([goneWelded, gone], up.Freed);
        Assert.Null(dropped.NativeHandle);
        Assert.Equal(1, cache.Count);

        cache.Dispose();
        // Two meshes, each with a whole and a welded upload, make four.
        Assert.Equal(4, up.Freed.Count);
        Assert.Null(used.NativeHandle);
    }

    [Fact]
    public void MeshDataKeeps16BitIndicesAndByteColours()
    {
        var mesh = Primitives.Box("box", Vector3.One, new Color(1f, 0.5f, 0f, 1f));
        var data = MeshData.From(mesh);
        Assert.Equal(mesh.Indices.Select(i => (ushort)i), data.Indices!);
        // 0.5 × 255 = 127.5 is rounded up to 128, not cut to 127.
        Assert.Equal(new byte[] { 255, 128, 0, 255 }, data.Colors[..4]);
    }

    [Fact]
    public void MeshTooBigFor16BitIndicesIsExpandedToATriangleList()
    {
        // Past the 65,536 vertices that 16-bit indices can reach, so MeshData has to drop the
        // indices and write out one vertex per index, six here.
        const int n = 70_000;
        var vertices = new Vector3[n];
        var normals = new Vector3[n];
        var colors = new Color[n];
        for (var i = 0; i < n; i++)
        {
            vertices[i] = new Vector3(i, 0, 0);
            normals[i] = Vector3.UnitY;
            colors[i] = i == n - 1 ? Color.Red : Color.White;
        }
        var mesh = new Mesh("big", vertices, normals, colors, [0, 1, n - 1, n - 1, 1, 2]);
        var data = MeshData.From(mesh);
        Assert.Null(data.Indices);
        Assert.Equal(6, data.DrawCount);
        Assert.Equal(new Vector3(n - 1, 0, 0), data.Positions[2]);
        // The third written corner is vertex n - 1, the red one. At four bytes per colour it
        // occupies bytes 8 to 11.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, data.Colors[8..12]);
    }

    [Fact]
    public void FlatMeshIsWeldedToSharedCornersThatDrawTheSameTriangles()
    {
        // Three different side lengths keep the corners distinguishable, so a mixed-up axis would
        // show.
        var mesh = Primitives.Box("box", new Vector3(1, 2, 3), new Color(1f, 0.5f, 0f, 1f));
        var whole = MeshData.From(mesh);
        var welded = MeshData.Welded(mesh)!;
        Assert.True(whole.Flat);
        Assert.Equal(8, welded.VertexCount);
        Assert.Equal(mesh.Indices.Length, welded.DrawCount);
        // Welding renumbers the vertices, so the comparison goes through both index lists: the
        // same slot must lead to the same position.
        for (var i = 0; i < mesh.Indices.Length; i++)
            Assert.Equal(mesh.Vertices[mesh.Indices[i]], welded.Positions[welded.Indices![i]]);
        Assert.Equal(new byte[] { 255, 128, 0, 255 }, welded.Colors[..4]);
    }

    [Fact]
    public void CornersOfDifferentColoursStayApartAndSmoothMeshesAreNotWelded()
    {
        // Two triangles sharing an edge, one red and one blue: only same-coloured corners merge.
        Vector3[] v = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0), new(1, 0, 0)];
        var up = new Vector3(0, 1, 0);
        Color[] c = [Color.Red, Color.Red, Color.Red, Color.Blue, Color.Blue, Color.Blue, Color.Red];
        var twoColours = new Mesh("two", v, [up, up, up, up, up, up, up], c, [0, 1, 2, 3, 4, 5, 0, 1, 6]);
        var welded = MeshData.Welded(twoColours)!;
        // Of seven vertices just 2 and 6 agree in both position and colour, (1, 0, 0) and red,
        // which leaves six. The blue vertex 5 is at the same place but stays separate.
        Assert.Equal(6, welded.VertexCount);
        // Slots 2 and 8 named vertices 2 and 6 before welding, so they must now share an index.
        Assert.Equal(welded.Indices![2], welded.Indices[8]);

        // Normals that are not the faces' (smoothed corners) need the whole mesh.
        var tilted = Vector3.Normalize(new Vector3(0.3f, 1, 0));
        var smooth = new Mesh("smooth", v, [tilted, up, up, up, up, up, up], c, [0, 1, 2, 3, 4, 5, 0, 1, 6]);
        // One tilted normal at vertex 0 is enough to make the mesh count as not flat, and Welded
        // then returns null instead of a copy.
        Assert.False(MeshData.From(smooth).Flat);
        Assert.Null(MeshData.Welded(smooth));
    }
}
