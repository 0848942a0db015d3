namespace Kivo.Engine.Raylib.Rendering;

/// <summary>The GPU side of one mesh: its vertex array, buffers and a per-mesh instance buffer.</summary>
internal sealed class GpuMesh
{
    public uint Vao;
    public uint PositionBuffer;
    public uint NormalBuffer;
    public uint ColorBuffer;
    public uint IndexBuffer;
    public uint InstanceBuffer;
    public int InstanceCapacity;
    public int DrawCount;
    public bool Indexed;

    /// <summary>The mesh version that was uploaded.</summary>
    public int Version;

    public int LastUsedFrame;
}
