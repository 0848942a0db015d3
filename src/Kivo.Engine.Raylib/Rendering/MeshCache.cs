using Kivo.Engine.Rendering;

namespace Kivo.Engine.Raylib.Rendering;

/// <summary>
/// Uploads each mesh once (again after it changes) and keeps the GPU copy in
/// <see cref="Mesh.NativeHandle"/>. Meshes not drawn for a while (a minute of frames at the game's
/// rate) are freed; everything is freed at shutdown. The wait is long because a mesh that comes
/// back (a weapon thrown again, the meteor, an effect) would otherwise be built and uploaded anew,
/// which costs garbage and a slow frame each time.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private readonly IMeshUploader uploader;
    private readonly Dictionary<Mesh, GpuMesh> live = new();
    private readonly List<Mesh> scratch = new();

    public const int DefaultFreeAfterIdleFrames = 3600;

    public MeshCache(IMeshUploader uploader, int freeAfterIdleFrames = DefaultFreeAfterIdleFrames)
    {
        this.uploader = uploader;
        FreeAfterIdleFrames = freeAfterIdleFrames;
    }

    public int FreeAfterIdleFrames { get; }

    public int Count => live.Count;

    public int Uploads { get; private set; }

    public GpuMesh Get(Mesh mesh, int frame)
    {
        // A handle alone is not enough: it may have outlived its entry in live, and then the mesh
        // is uploaded again.
        if (mesh.NativeHandle is GpuMesh gpu && live.ContainsKey(mesh))
        {
            if (gpu.Version == mesh.Version)
            {
                gpu.LastUsedFrame = frame;
                return gpu;
            }
            FreeGpu(gpu);
            live.Remove(mesh);
        }
        var data = MeshData.From(mesh);
        gpu = uploader.Upload(data, mesh.Name);
        if (MeshData.Welded(mesh, data) is { } welded) gpu.Welded = uploader.Upload(welded, mesh.Name);
        gpu.Version = mesh.Version;
        gpu.LastUsedFrame = frame;
        mesh.NativeHandle = gpu;
        live[mesh] = gpu;
        Uploads++;
        return gpu;
    }

    /// <summary>Frees meshes that have not been drawn for <see cref="FreeAfterIdleFrames"/> frames.</summary>
    public void Sweep(int frame)
    {
        scratch.Clear();
        // With a limit of 300, a mesh last used in frame 10 survives frame 310 and goes in 311.
        foreach (var (mesh, gpu) in live)
            if (frame - gpu.LastUsedFrame > FreeAfterIdleFrames) scratch.Add(mesh);
        foreach (var mesh in scratch) Free(mesh);
        scratch.Clear();
    }

    private void Free(Mesh mesh)
    {
        if (!live.Remove(mesh, out var gpu)) return;
        FreeGpu(gpu);
        // A handle that points at some other copy is left alone.
        if (ReferenceEquals(mesh.NativeHandle, gpu)) mesh.NativeHandle = null;
    }

    private void FreeGpu(GpuMesh gpu)
    {
        if (gpu.Welded is { } welded) uploader.Free(welded);
        gpu.Welded = null;
        uploader.Free(gpu);
    }

    public void Dispose()
    {
        foreach (var mesh in live.Keys.ToList()) Free(mesh);
    }
}
