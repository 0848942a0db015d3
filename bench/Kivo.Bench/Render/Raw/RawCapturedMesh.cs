using Kivo.Engine.Raylib.Rendering.Capture;
using Raylib_cs;

namespace Kivo.Bench.Render.Raw;

/// <summary>
/// A captured mesh as a plain program uploads it (the window library's own mesh upload: the
/// game's vertices, normals and colours, 16-bit indices, or a plain triangle list past 65,536
/// vertices), drawn instanced with every instance uploaded each time. Each draw of a frame gets an
/// instance buffer of its own, so refilling one for the next camera never waits for the driver to
/// finish drawing from it.
/// </summary>
internal sealed unsafe class RawCapturedMesh : IDisposable
{
    private const int GlFloat = 0x1406;
    private readonly List<(uint Id, int Capacity)> buffers = new();
    private Mesh mesh;
    private int used;

    public RawCapturedMesh(CapturedMesh captured)
    {
        var indexed = captured.Positions.Length <= ushort.MaxValue + 1;
        var count = indexed ? captured.Positions.Length : captured.Indices.Length;
        mesh = new Mesh { VertexCount = count, TriangleCount = captured.Indices.Length / 3 };
        var vertices = mesh.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(count * 12));
        var normals = mesh.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(count * 12));
        var colors = mesh.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(count * 4));
        for (var i = 0; i < count; i++)
        {
            var v = indexed ? i : captured.Indices[i];
            var p = captured.Positions[v];
            var n = captured.Normals[v];
            (vertices[i * 3], vertices[i * 3 + 1], vertices[i * 3 + 2]) = (p.X, p.Y, p.Z);
            (normals[i * 3], normals[i * 3 + 1], normals[i * 3 + 2]) = (n.X, n.Y, n.Z);
            for (var k = 0; k < 4; k++) colors[i * 4 + k] = captured.Colors[v * 4 + k];
        }
        if (indexed)
        {
            var indices = mesh.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(captured.Indices.Length * 2));
            for (var i = 0; i < captured.Indices.Length; i++) indices[i] = (ushort)captured.Indices[i];
        }
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        Indexed = indexed;
        DrawCount = captured.Indices.Length;
    }

    public bool Indexed { get; }

    public int DrawCount { get; }

    public int Triangles => DrawCount / 3;

    /// <summary>A new frame: the instance buffers are free again.</summary>
    public void BeginFrame() => used = 0;

    public void Draw(ReadOnlySpan<RawInstance> instances)
    {
        if (instances.Length == 0) return;
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (used == buffers.Count) buffers.Add((0, 0));
        var (buffer, capacity) = buffers[used];
        if (instances.Length > capacity)
        {
            if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
            capacity = Math.Max(instances.Length, 64);
            buffer = Rlgl.LoadVertexBuffer(null, capacity * RawInstance.Stride, true);
            buffers[used] = (buffer, capacity);
        }
        used++;
        fixed (RawInstance* p = instances) Rlgl.UpdateVertexBuffer(buffer, p, instances.Length * RawInstance.Stride, 0);
        Rlgl.EnableVertexBuffer(buffer);
        for (uint i = 0; i < 6; i++)
        {
            Rlgl.SetVertexAttribute(8 + i, 4, GlFloat, false, RawInstance.Stride, (int)(i * 16));
            Rlgl.EnableVertexAttribute(8 + i);
            Rlgl.SetVertexAttributeDivisor(8 + i, 1);
        }
        if (Indexed) Rlgl.DrawVertexArrayElementsInstanced(0, DrawCount, null, instances.Length);
        else Rlgl.DrawVertexArrayInstanced(0, DrawCount, instances.Length);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        foreach (var (id, _) in buffers)
            if (id != 0) Rlgl.UnloadVertexBuffer(id);
        buffers.Clear();
        Raylib_cs.Raylib.UnloadMesh(mesh);
    }
}
