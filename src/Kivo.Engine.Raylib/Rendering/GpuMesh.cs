namespace Kivo.Engine.Raylib.Rendering;

/// <summary>The GPU side of one mesh: its vertex array, buffers and a per-mesh instance buffer.</summary>
internal sealed class GpuMesh
{
    public uint Vao;
    public uint PositionBuffer;
    public uint NormalBuffer;
    public uint ColorBuffer;
    public uint IndexBuffer;
    /// <summary>
    /// Instance buffers used in turn, so refilling one for the next draw of this mesh (the next
    /// camera) does not wait for the GPU to finish the draw that reads the previous one.
    /// </summary>
    public uint[] InstanceBuffers = new uint[3];
    public int[] InstanceCapacities = new int[3];
    public int NextInstanceBuffer;
    public int DrawCount;

    /// <summary>Vertices uploaded (what GL shades per instance).</summary>
    public int VertexCount;
    public bool Indexed;

    /// <summary>Flat-shaded (see <see cref="MeshData.Flat"/>): the lit shader may take normals from the faces.</summary>
    public bool Flat;

    /// <summary>The same mesh from shared corners without normals (<see cref="MeshData.Welded"/>), for shaders that read none.</summary>
    public GpuMesh? Welded;

    /// <summary>A small welded mesh's corners kept for drawing many instances as world-space corners (see <see cref="PretransformedMesh"/>).</summary>
    public PretransformedMesh? Pretransformed;

    /// <summary>The mesh version that was uploaded.</summary>
    public int Version;

    public int LastUsedFrame;
}
