namespace Kivo.Bench.Render.Raw;

/// <summary>A workload drawn by a plain Raylib program, one whole frame (begin to present) per call.</summary>
internal interface IRawScene : IDisposable
{
    string Description { get; }

    /// <summary>Draws and presents one frame; with a path, a PNG of it is written there first.</summary>
    void Frame(string? screenshot = null);
}
