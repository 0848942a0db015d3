namespace Kivo.Engine.Raylib.Rendering;

/// <summary>
/// The renderer's switches for the paths it takes to hand a frame to GL. The defaults are what
/// the game ships; the others exist so a benchmark can measure what each path gives
/// (<c>render.demo_paths</c>). One instance per <see cref="SceneRenderer"/>, read as each frame is drawn.
/// </summary>
public sealed class RendererOptions
{
    /// <summary>Flat meshes get the built-in lit shader's form for them, drawn from welded corners with the face normal taken per pixel.</summary>
    public bool FlatMeshesLitPerFace { get; set; } = true;

    /// <summary>
    /// Pieces of equal index count a camera's draws are handed to GL in, with a flush after each.
    /// A software driver rasterises what it was handed on its own threads while the calling thread
    /// goes on shading and sorting the next piece's vertices; without a flush a camera's whole
    /// scene waits until its target is read or changed. Each piece costs the driver a pass over
    /// every tile, so only a few.
    /// </summary>
    public int ScenePieces { get; set; } = 3;

    /// <summary>
    /// Indices per instanced draw call before a large draw is cut with a flush between (about
    /// 2,000 boxes). A software driver shades and sorts vertices on the calling thread and
    /// rasterises on its own threads only once the draws are handed over; in pieces of about 2,000
    /// cubes the two overlap, and the driver's buffers for a piece stay small enough to be reused
    /// instead of mapped anew each frame. Measured: 10,000 cubes in one call 1.14× the plain
    /// program's rate, in pieces of 1,000–4,000 cubes 1.5–1.7×.
    /// </summary>
    public int ChunkIndices { get; set; } = 72_000;

    /// <summary>Order opaque batches and instances front to back.</summary>
    public bool FrontToBack { get; set; } = true;

    /// <summary>Draw many instances of small welded meshes as world-space corners.</summary>
    public bool PretransformSmallMeshes { get; set; } = true;

    /// <summary>
    /// Show a frame at the next frame's swap, after that frame's world has run, so the driver's
    /// rasteriser finishes the last image pass and the overlays while the world runs; off, the
    /// window host swaps at once.
    /// </summary>
    public bool OverlapFrames { get; set; } = true;
}
