namespace Kivo.Engine.Rendering;

/// <summary>
/// An image the renderer can draw. Pixels, when present, are RGBA bytes row by row from the top;
/// the backend uploads them on first use and again after <see cref="MarkChanged"/>.
/// </summary>
public class Texture
{
    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Texture '{name}' must have a positive size, got {width}x{height}");
        if (pixels is not null && pixels.Length != width * height * 4)
            throw new ArgumentException($"Texture '{name}' needs {width * height * 4} bytes of RGBA, got {pixels.Length}");
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    public byte[]? Pixels { get; private set; }

    /// <summary>Bumped whenever the pixels change so the backend re-uploads.</summary>
    public int Version { get; private set; }

    /// <summary>How the texture is sampled when drawn scaled (wrap is always clamp).</summary>
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>Backend-owned handle; null until uploaded.</summary>
    public object? NativeHandle { get; set; }

    public void SetPixels(byte[] pixels)
    {
        if (pixels.Length != Width * Height * 4)
            throw new ArgumentException($"Texture '{Name}' needs {Width * Height * 4} bytes of RGBA, got {pixels.Length}");
        Pixels = pixels;
        MarkChanged();
    }

    public void MarkChanged() => Version++;

    public override string ToString() => $"{Name} {Width}x{Height}";
}
