namespace Kivo.Engine.Rendering;

/// <summary>A texture a camera or an image pass can draw into.</summary>
public class RenderTexture : Texture
{
    public RenderTexture(string name, int width, int height, bool depthOnly = false) : base(name, width, height)
    {
        DepthOnly = depthOnly;
    }

    /// <summary>Holds depth rather than colour (shadow maps).</summary>
    public bool DepthOnly { get; }

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Render texture '{Name}' must have a positive size");
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        MarkChanged();
    }
}
