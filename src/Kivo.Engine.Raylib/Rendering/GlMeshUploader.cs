/*
 * Keeps meshes in GL vertex arrays and draws many copies of one mesh in two ways. Upload fills the
 * static vertex and index buffers and allocates instance buffers; DrawInstanced streams
 * InstanceData rows into those and leaves placing each copy to the vertex shader. Where
 * CanPretransform allows it, DrawPretransformed moves the corners on the CPU instead, with GL
 * objects that Prepare builds on the first such draw. Both paths rotate through a mesh's buffers,
 * need the shader program bound beforehand and unbind the vertex array afterwards. Free releases
 * what either path created.
 */
using System.Numerics;
using Raylib_cs;

namespace Kivo.Engine.Raylib.Rendering;

/// <summary>Vertex arrays through rlgl: positions at location 0, normals 2, colours 3, instance rows 8–11, tint 12, flags 13.</summary>
internal sealed unsafe class GlMeshUploader : IMeshUploader
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const uint FirstInstanceAttribute = 8;

    private readonly RendererOptions options;

    public GlMeshUploader(RendererOptions options) => this.options = options;

    public GpuMesh Upload(MeshData data, string name)
    {
        var gpu = new GpuMesh { DrawCount = data.DrawCount, VertexCount = data.VertexCount, Indexed = data.Indices is not null, Flat = data.Flat };
        // Only the CPU copy is made here; its GL objects wait for the first DrawPretransformed.
        // The conditions cover what the PretransformedMesh constructor would otherwise reject with
        // an exception.
        if (data.IsWelded && data.Indices is not null && data.VertexCount <= PretransformedMesh.MaxCorners) gpu.Pretransformed = new PretransformedMesh(data);
        gpu.Vao = Rlgl.LoadVertexArray();
        // Binding comes first because the vertex array records the attribute pointers and the
        // index buffer binding made while it is bound.
        Rlgl.EnableVertexArray(gpu.Vao);
        // LoadVertexBuffer leaves the new buffer bound, and SetVertexAttribute ties the attribute
        // to whichever buffer is bound, so each load has to stay ahead of its own attribute setup.
        // A position is three floats, 12 bytes.
        fixed (void* p = data.Positions) gpu.PositionBuffer = Rlgl.LoadVertexBuffer(p, data.VertexCount * 12, false);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (void* p = data.Normals) gpu.NormalBuffer = Rlgl.LoadVertexBuffer(p, data.VertexCount * 12, false);
        Rlgl.SetVertexAttribute(2, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(2);
        fixed (void* p = data.Colors) gpu.ColorBuffer = Rlgl.LoadVertexBuffer(p, data.VertexCount * 4, false);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, 0, 0);
        Rlgl.EnableVertexAttribute(3);
        if (data.Indices is { } indices)
            fixed (void* p = indices) gpu.IndexBuffer = Rlgl.LoadVertexBufferElement(p, indices.Length * 2, false);
        for (var i = 0; i < gpu.InstanceBuffers.Length; i++)
        {
            // Null data only reserves space: 64 rows of 96 bytes, 6144 bytes a buffer. The nonzero
            // start gives the doubling in DrawInstanced something to grow from.
            gpu.InstanceBuffers[i] = Rlgl.LoadVertexBuffer(null, 64 * InstanceData.Stride, true);
            gpu.InstanceCapacities[i] = 64;
        }
        PointInstanceAttributes(gpu.InstanceBuffers[0]);
        Rlgl.DisableVertexArray();
        return gpu;
    }

    /// <summary>
    /// Uploads the instances into the mesh's next instance buffer and draws them with the bound
    /// program: one draw call, or one per piece of <see cref="RendererOptions.ChunkIndices"/> with a flush between.
    /// </summary>
    public void DrawInstanced(GpuMesh gpu, InstanceData[] instances, int first, int count)
    {
        if (count <= 0) return;
        var slot = gpu.NextInstanceBuffer;
        gpu.NextInstanceBuffer = (slot + 1) % gpu.InstanceBuffers.Length;
        Rlgl.EnableVertexArray(gpu.Vao);
        if (count > gpu.InstanceCapacities[slot])
        {
            // Doubles until the batch fits: from 64, a count of 200 gives 128, then 256. The
            // larger buffer has a new id, which the vertex array learns when the attributes are
            // pointed again below.
            var capacity = gpu.InstanceCapacities[slot];
            while (capacity < count) capacity *= 2;
            Rlgl.UnloadVertexBuffer(gpu.InstanceBuffers[slot]);
            gpu.InstanceBuffers[slot] = Rlgl.LoadVertexBuffer(null, capacity * InstanceData.Stride, true);
            gpu.InstanceCapacities[slot] = capacity;
        }
        var buffer = gpu.InstanceBuffers[slot];
        fixed (InstanceData* p = &instances[first]) Rlgl.UpdateVertexBuffer(buffer, p, count * InstanceData.Stride, 0);
        // Instances per draw call. With ChunkIndices 3600 and a DrawCount of 36 this is 100, so
        // 250 instances go out as 100, 100 and 50. The outer Max keeps it at one when a single
        // instance exceeds the chunk, otherwise the loop would not advance; the inner one prevents
        // a division by zero.
        var chunk = Math.Max(1, options.ChunkIndices / Math.Max(gpu.DrawCount, 1));
        for (var start = 0; start < count; start += chunk)
        {
            var n = Math.Min(chunk, count - start);
            // The byte offset makes the piece's first row look like instance 0, since each draw
            // call counts its instances from zero.
            PointInstanceAttributes(buffer, start * InstanceData.Stride);
            if (gpu.Indexed) Rlgl.DrawVertexArrayElementsInstanced(0, gpu.DrawCount, null, n);
            else Rlgl.DrawVertexArrayInstanced(0, gpu.DrawCount, n);
            if (start + n < count) GlNative.Flush();
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>Points attribute locations 8–13 of the bound vertex array at an instance buffer.</summary>
    private static void PointInstanceAttributes(uint buffer, int offset = 0)
    {
        Rlgl.EnableVertexBuffer(buffer);
        for (uint i = 0; i < 6; i++)
        {
            var loc = FirstInstanceAttribute + i;
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, InstanceData.Stride, offset + (int)(i * 16));
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
    }

    /// <summary>Fewer instances than this are drawn instanced: there is little to save.</summary>
    public const int PretransformFromInstances = 8;

    /// <summary>
    /// Scratch for Fill, shared by the meshes this uploader draws and overwritten by each
    /// DrawPretransformed. Both arrays are kept equally long, so one length check covers both.
    /// </summary>
    private Vector3[] worldCorners = new Vector3[1024];
    private Vector4[] cornerColors = new Vector4[1024];

    /// <summary>Whether <see cref="DrawPretransformed"/> serves this mesh and instance count.</summary>
    public bool CanPretransform(GpuMesh gpu, int count) => options.PretransformSmallMeshes && gpu.Pretransformed is not null && count >= PretransformFromInstances;

    /// <summary>
    /// Draws the instances of a small welded mesh as world-space corners with the bound program
    /// (see <see cref="PretransformedMesh"/>): one call per run of instances that agree on
    /// receiving shadows, in pieces the 16-bit indices reach, with a flush after each full piece.
    /// </summary>
    public void DrawPretransformed(GpuMesh gpu, InstanceData[] instances, int first, int count)
    {
        var pre = gpu.Pretransformed!;
        if (pre.Vao == 0) Prepare(pre);
        var corners = pre.Corners.Length;
        var vertices = count * corners;
        if (worldCorners.Length < vertices)
        {
            worldCorners = new Vector3[Math.Max(vertices, worldCorners.Length * 2)];
            cornerColors = new Vector4[worldCorners.Length];
        }
        pre.Fill(instances.AsSpan(first, count), worldCorners, cornerColors);
        var slot = pre.NextBuffer;
        pre.NextBuffer = (slot + 1) % pre.PositionBuffers.Length;
        Rlgl.EnableVertexArray(pre.Vao);
        if (vertices > pre.Capacities[slot])
        {
            var capacity = pre.Capacities[slot];
            while (capacity < vertices) capacity *= 2;
            Rlgl.UnloadVertexBuffer(pre.PositionBuffers[slot]);
            Rlgl.UnloadVertexBuffer(pre.ColorBuffers[slot]);
            LoadCornerBuffers(pre, slot, capacity);
        }
        fixed (Vector3* p = worldCorners) Rlgl.UpdateVertexBuffer(pre.PositionBuffers[slot], p, vertices * 12, 0);
        fixed (Vector4* p = cornerColors) Rlgl.UpdateVertexBuffer(pre.ColorBuffers[slot], p, vertices * 16, 0);
        var perInstance = pre.Indices.Length;
        for (var start = 0; start < count;)
        {
            var receives = instances[first + start].Flags.X;
            // A run ends where the shadow flag changes, because a draw takes its flag from a
            // single identity instance, or at InstancesPerPiece, the number of copies the index
            // buffer holds. Flags 1, 1, 0, 1 give three draws of 2, 1 and 1 instances, in the
            // order given.
            var n = 1;
            while (start + n < count && n < pre.InstancesPerPiece && instances[first + start + n].Flags.X == receives) n++;
            Rlgl.EnableVertexBuffer(pre.PositionBuffers[slot]);
            Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 0, start * corners * 12);
            Rlgl.EnableVertexBuffer(pre.ColorBuffers[slot]);
            Rlgl.SetVertexAttribute(3, 4, GlFloat, false, 0, start * corners * 16);
            // Matrix and tint are already in the corners, so the instance rows only supply neutral
            // values and the flag: row 0 receives shadows, row 1, 96 bytes on, does not.
            PointInstanceAttributes(pre.IdentityBuffer, receives > 0.5f ? 0 : InstanceData.Stride);
            Rlgl.DrawVertexArrayElementsInstanced(0, n * perInstance, null, 1);
            start += n;
            if (start < count && n * perInstance >= options.ChunkIndices) GlNative.Flush();
        }
        Rlgl.DisableVertexArray();
    }

    private void Prepare(PretransformedMesh pre)
    {
        var corners = pre.Corners.Length;
        pre.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(pre.Vao);
        for (var i = 0; i < pre.PositionBuffers.Length; i++) LoadCornerBuffers(pre, i, 64 * corners);
        Rlgl.EnableVertexBuffer(pre.PositionBuffers[0]);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.EnableVertexBuffer(pre.ColorBuffers[0]);
        Rlgl.SetVertexAttribute(3, 4, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(3);
        // One identity instance that receives shadows and one that does not.
        var identities = stackalloc InstanceData[2];
        identities[0] = new InstanceData { Model = Matrix4x4.Identity, Tint = Vector4.One, Flags = new Vector4(1f, 0f, 0f, 0f) };
        identities[1] = new InstanceData { Model = Matrix4x4.Identity, Tint = Vector4.One, Flags = Vector4.Zero };
        pre.IdentityBuffer = Rlgl.LoadVertexBuffer(identities, 2 * InstanceData.Stride, false);
        PointInstanceAttributes(pre.IdentityBuffer);
        // Takes the smaller of two limits. A box with 36 indices and 8 corners allows 65536 / 8 =
        // 8192 copies before a 16-bit index overflows; with ChunkIndices 3600 the other limit is
        // 100, which wins, and the highest index is 799. The 1 << 20 cap bounds the index buffer's
        // size when ChunkIndices is huge.
        pre.InstancesPerPiece = Math.Max(1, Math.Min(Math.Min(options.ChunkIndices, 1 << 20) / pre.Indices.Length, (ushort.MaxValue + 1) / corners));
        var pattern = pre.RepeatedIndices(pre.InstancesPerPiece);
        fixed (ushort* p = pattern) pre.IndexBuffer = Rlgl.LoadVertexBufferElement(p, pattern.Length * 2, false);
        Rlgl.DisableVertexArray();
    }

    /// <summary>New position and colour buffers in <paramref name="slot"/> with room for <paramref name="capacity"/> world-space corners.</summary>
    private static void LoadCornerBuffers(PretransformedMesh pre, int slot, int capacity)
    {
        // Overwrites the slot's ids without releasing them, so a caller replacing live buffers
        // unloads those first, as DrawPretransformed does.
        pre.PositionBuffers[slot] = Rlgl.LoadVertexBuffer(null, capacity * 12, true);
        pre.ColorBuffers[slot] = Rlgl.LoadVertexBuffer(null, capacity * 16, true);
        pre.Capacities[slot] = capacity;
    }

    /// <summary>
    /// Leaves gpu.Welded alone; MeshCache frees that companion with its own call.
    /// </summary>
    public void Free(GpuMesh gpu)
    {
        if (gpu.Pretransformed is { Vao: not 0 } pre)
        {
            foreach (var b in pre.PositionBuffers) Rlgl.UnloadVertexBuffer(b);
            foreach (var b in pre.ColorBuffers) Rlgl.UnloadVertexBuffer(b);
            Rlgl.UnloadVertexBuffer(pre.IdentityBuffer);
            Rlgl.UnloadVertexBuffer(pre.IndexBuffer);
            Rlgl.UnloadVertexArray(pre.Vao);
            pre.Vao = 0;
        }
        Rlgl.UnloadVertexBuffer(gpu.PositionBuffer);
        Rlgl.UnloadVertexBuffer(gpu.NormalBuffer);
        Rlgl.UnloadVertexBuffer(gpu.ColorBuffer);
        if (gpu.IndexBuffer != 0) Rlgl.UnloadVertexBuffer(gpu.IndexBuffer);
        foreach (var b in gpu.InstanceBuffers) Rlgl.UnloadVertexBuffer(b);
        Rlgl.UnloadVertexArray(gpu.Vao);
        gpu.Vao = 0;
    }
}
