namespace Kivo.Engine.Rendering;

/// <summary>Something that contributes meshes to the frame (mesh renderers, particle systems, trails).</summary>
public interface IRenderSource
{
    void Collect(IDrawList list);
}
