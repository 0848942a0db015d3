namespace Kivo.Engine.Rendering;

/// <summary>No graphics: blits are counted, nothing is drawn. The default until a window backend installs itself.</summary>
public sealed class HeadlessGraphicsDevice : IGraphicsDevice
{
    public int BlitCount { get; private set; }

    public Material? LastMaterial { get; private set; }

    public void Blit(RenderTexture source, RenderTexture destination, Material? material)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        BlitCount++;
        LastMaterial = material;
    }
}
