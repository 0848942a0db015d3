namespace Kivo.Engine.Rendering;

/// <summary>What the engine asks of the graphics backend outside the frame description.</summary>
public interface IGraphicsDevice
{
    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="destination"/> through a
    /// material's image shader (null = plain copy). Valid inside an image pass.
    /// </summary>
    void Blit(RenderTexture source, RenderTexture destination, Material? material);
}
