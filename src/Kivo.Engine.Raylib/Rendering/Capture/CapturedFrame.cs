using System.Numerics;

namespace Kivo.Engine.Raylib.Rendering.Capture;

/// <summary>What one frame handed to GL: the cameras' passes, their instances, then the overlays' 2D calls.</summary>
internal sealed class CapturedFrame
{
    /// <summary>The window's frame number (<see cref="Kivo.Engine.Hosting.HostCore.FramesRun"/> when it was drawn).</summary>
    public int Number;

    public List<CapturedPass> Passes { get; } = new();

    public InstanceData[] Instances = [];

    public int InstanceCount;

    public List<Captured2D> Overlay { get; } = new();

    /// <summary>Corners of <see cref="Captured2DKind.Triangles"/> calls: x, y in pixels, u, v.</summary>
    public List<Vector4> Corners { get; } = new();

    public int AddInstances(ReadOnlySpan<InstanceData> instances)
    {
        var first = InstanceCount;
        if (Instances.Length < first + instances.Length) Array.Resize(ref Instances, Math.Max(first + instances.Length, Instances.Length * 2));
        instances.CopyTo(Instances.AsSpan(first));
        InstanceCount += instances.Length;
        return first;
    }
}
