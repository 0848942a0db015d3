using Raylib_cs;

namespace Kivo.Engine.Raylib.Rendering;

/// <summary>Vertex arrays through rlgl: positions at location 0, normals 2, colours 3, instance rows 8–11, tint 12, flags 13.</summary>
internal sealed unsafe class GlMeshUploader : IMeshUploader
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const uint FirstInstanceAttribute = 8;

    /// <summary>
    /// Indices drawn per call before the driver is told to get going (glFlush). A software GL
    /// driver shades and sorts vertices on the calling thread and rasterises on its own threads
    /// only once the draws are handed over; in pieces of about 2,000 cubes the two overlap, and the
    /// driver's buffers for a piece stay small enough to be reused instead of mapped anew each
    /// frame. Measured: 10,000 cubes in one call 1.14× the plain program's rate, in pieces of
    /// 1,000–4,000 cubes 1.5–1.7×. Settable only to measure what it gives.
    /// </summary>
    internal static int ChunkIndices = 72_000;

    public GpuMesh Upload(MeshData data, string name)
    {
        var gpu = new GpuMesh { DrawCount = data.DrawCount, VertexCount = data.VertexCount, Indexed = data.Indices is not null, Flat = data.Flat };
        gpu.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(gpu.Vao);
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
            gpu.InstanceBuffers[i] = Rlgl.LoadVertexBuffer(null, 64 * InstanceData.Stride, true);
            gpu.InstanceCapacities[i] = 64;
        }
        PointInstanceAttributes(gpu.InstanceBuffers[0]);
        Rlgl.DisableVertexArray();
        return gpu;
    }

    /// <summary>
    /// Uploads the instances into the mesh's next instance buffer and draws them with the bound
    /// program: one draw call, or one per piece of <see cref="ChunkIndices"/> with a flush between.
    /// </summary>
    public void DrawInstanced(GpuMesh gpu, InstanceData[] instances, int first, int count)
    {
        if (count <= 0) return;
        var slot = gpu.NextInstanceBuffer;
        gpu.NextInstanceBuffer = (slot + 1) % gpu.InstanceBuffers.Length;
        Rlgl.EnableVertexArray(gpu.Vao);
        if (count > gpu.InstanceCapacities[slot])
        {
            var capacity = gpu.InstanceCapacities[slot];
            while (capacity < count) capacity *= 2;
            Rlgl.UnloadVertexBuffer(gpu.InstanceBuffers[slot]);
            gpu.InstanceBuffers[slot] = Rlgl.LoadVertexBuffer(null, capacity * InstanceData.Stride, true);
            gpu.InstanceCapacities[slot] = capacity;
        }
        var buffer = gpu.InstanceBuffers[slot];
        fixed (InstanceData* p = &instances[first]) Rlgl.UpdateVertexBuffer(buffer, p, count * InstanceData.Stride, 0);
        var chunk = Math.Max(1, ChunkIndices / Math.Max(gpu.DrawCount, 1));
        for (var start = 0; start < count; start += chunk)
        {
            var n = Math.Min(chunk, count - start);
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

    public void Free(GpuMesh gpu)
    {
        Rlgl.UnloadVertexBuffer(gpu.PositionBuffer);
        Rlgl.UnloadVertexBuffer(gpu.NormalBuffer);
        Rlgl.UnloadVertexBuffer(gpu.ColorBuffer);
        if (gpu.IndexBuffer != 0) Rlgl.UnloadVertexBuffer(gpu.IndexBuffer);
        foreach (var b in gpu.InstanceBuffers) Rlgl.UnloadVertexBuffer(b);
        Rlgl.UnloadVertexArray(gpu.Vao);
        gpu.Vao = 0;
    }
}
