/*
 * Checks how MeshCache ties a Mesh to its GpuMesh and how MeshData packs a mesh for upload. The
 * cache tests swap the GPU for a recording uploader and pass frame numbers by hand, so reuse,
 * replacement and idle release can be followed without a window. The packing tests call
 * MeshData.From directly.
 */
using System.Numerics;
using Kivo.Engine.Raylib.Rendering;
using Kivo.Engine.Rendering;

namespace Kivo.Desktop.Tests;

public sealed class MeshCacheTests
{
    private sealed class RecordingUploader : IMeshUploader
    {
        public List<(string Name, MeshData Data)> Uploaded { get; } = new();

        public List<GpuMesh> Freed { get; } = new();

        /// <summary>
        /// Returns a new object per call, which lets Assert.Same and Assert.NotSame tell a reused
        /// mesh from a fresh upload.
        /// </summary>
        public GpuMesh Upload(MeshData data, string name)
        {
            Uploaded.Add((name, data));
            return new GpuMesh { DrawCount = data.DrawCount, Indexed = data.Indices is not null };
        }

        public void Free(GpuMesh mesh) => Freed.Add(mesh);
    }

    [Fact]
    public void Uploads_once_and_again_only_after_the_mesh_changes()
    {
        var up = new RecordingUploader();
        var cache = new MeshCache(up);
        var mesh = Primitives.Box("box", Vector3.One, Color.Red);

        var a = cache.Get(mesh, 1);
        var b = cache.Get(mesh, 2);
        Assert.Same(a, b);
        Assert.Same(a, mesh.NativeHandle);
        Assert.Single(up.Uploaded);

        mesh.Vertices[0] = new Vector3(-2, -2, -2);
        // The vertex array is edited in place, so MarkChanged is what tells the cache that its
        // copy is out of date.
        mesh.MarkChanged();
        var c = cache.Get(mesh, 3);
        Assert.NotSame(a, c);
        Assert.Equal(2, up.Uploaded.Count);
        Assert.Equal([a], up.Freed);
        Assert.Equal(new Vector3(-2, -2, -2), up.Uploaded[1].Data.Positions[0]);
    }

    [Fact]
    public void Frees_meshes_left_undrawn_and_everything_at_shutdown()
    {
        var up = new RecordingUploader();
        var cache = new MeshCache(up, freeAfterIdleFrames: 10);
        var used = Primitives.Box("used", Vector3.One, Color.Red);
        var dropped = Primitives.Box("dropped", Vector3.One, Color.Red);
        cache.Get(used, 1);
        var gone = cache.Get(dropped, 1);

        // At frame 20 the dropped mesh has been idle for 19 frames, over the limit of 10, while
        // the used one was fetched in that same frame.
        cache.Get(used, 20);
        cache.Sweep(20);
        Assert.Equal([gone], up.Freed);
        Assert.Null(dropped.NativeHandle);
        Assert.Equal(1, cache.Count);

        cache.Dispose();
        Assert.Equal(2, up.Freed.Count);
        Assert.Null(used.NativeHandle);
    }

    [Fact]
    public void Mesh_data_keeps_16_bit_indices_and_byte_colours()
    {
        var mesh = Primitives.Box("box", Vector3.One, new Color(1f, 0.5f, 0f, 1f));
        var data = MeshData.From(mesh);
        Assert.Equal(mesh.Indices.Select(i => (ushort)i), data.Indices!);
        // Channels are rounded to the nearest byte: 0.5 × 255 = 127.5 becomes 128.
        Assert.Equal(new byte[] { 255, 128, 0, 255 }, data.Colors[..4]);
    }

    [Fact]
    public void Mesh_too_big_for_16_bit_indices_is_expanded_to_a_triangle_list()
    {
        // More vertices than a 16-bit index can address, which is 65,536.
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
        // Expansion writes one vertex per index, so position 2 is the vertex named by the third
        // index, n - 1.
        Assert.Equal(new Vector3(n - 1, 0, 0), data.Positions[2]);
        // Colours take four bytes per vertex, so bytes 8 to 11 belong to that same third corner,
        // the red one.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, data.Colors[8..12]);
    }
}
