namespace Kivo.Engine.Raylib.Rendering;

/// <summary>Puts prepared mesh data on the GPU and takes it off again.</summary>
internal interface IMeshUploader
{
    GpuMesh Upload(MeshData data, string name);

    void Free(GpuMesh mesh);
}
