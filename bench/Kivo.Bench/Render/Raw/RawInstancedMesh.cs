using Raylib_cs;

namespace Kivo.Bench.Render.Raw;

/// <summary>
/// A mesh uploaded with the library's own mesh loader, plus one instance buffer that is filled
/// whole each frame and drawn with one instanced call: how a plain program instances with it.
/// </summary>
internal sealed unsafe class RawInstancedMesh : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private Mesh mesh;
    private uint instanceBuffer;
    private int capacity;

    public RawInstancedMesh(Mesh generated, Color color)
    {
        mesh = generated;
        mesh.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(mesh.VertexCount * 4));
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            mesh.Colors[i * 4] = color.R;
            mesh.Colors[i * 4 + 1] = color.G;
            mesh.Colors[i * 4 + 2] = color.B;
            mesh.Colors[i * 4 + 3] = color.A;
        }
        // The generator has uploaded the mesh already, without colours: add their buffer.
        Rlgl.EnableVertexArray(mesh.VaoId);
        mesh.VboId[3] = Rlgl.LoadVertexBuffer(mesh.Colors, mesh.VertexCount * 4, false);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, 0, 0);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.DisableVertexArray();
    }

    public void Draw(RawInstance[] instances, int count)
    {
        if (count == 0) return;
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (count > capacity)
        {
            if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
            capacity = count;
            instanceBuffer = Rlgl.LoadVertexBuffer(null, capacity * RawInstance.Stride, true);
        }
        fixed (RawInstance* p = instances) Rlgl.UpdateVertexBuffer(instanceBuffer, p, count * RawInstance.Stride, 0);
        Rlgl.EnableVertexBuffer(instanceBuffer);
        for (uint i = 0; i < 6; i++)
        {
            Rlgl.SetVertexAttribute(8 + i, 4, GlFloat, false, RawInstance.Stride, (int)(i * 16));
            Rlgl.EnableVertexAttribute(8 + i);
            Rlgl.SetVertexAttributeDivisor(8 + i, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
        instanceBuffer = 0;
        Raylib_cs.Raylib.UnloadMesh(mesh);
    }
}
