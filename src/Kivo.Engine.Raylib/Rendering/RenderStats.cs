namespace Kivo.Engine.Raylib.Rendering;

/// <summary>What the last frame cost the GPU interface: draw calls (instanced draws and image passes), batches, instances.</summary>
public sealed class RenderStats
{
    public int DrawCalls { get; internal set; }

    public int Batches { get; internal set; }

    public int Instances { get; internal set; }

    public int Cameras { get; internal set; }

    public int MeshesOnGpu { get; internal set; }

    internal void Reset()
    {
        DrawCalls = 0;
        Batches = 0;
        Instances = 0;
        Cameras = 0;
    }
}
