/*
 * Loads an image through Raylib, failing the test if it is missing or unreadable, and serves
 * pixels until Dispose frees it.
 */
using Raylib_cs;

namespace Kivo.Desktop.Tests.Support;

/// <summary>A PNG read back for pixel checks.</summary>
public sealed class PngPixels : IDisposable
{
    private Image image;

    private PngPixels(Image image) => this.image = image;

    public int Width => image.Width;

    public int Height => image.Height;

    public static PngPixels Load(string path)
    {
        Assert.True(File.Exists(path), $"no file at {path}");
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0, $"{path} is not a readable image");
        return new PngPixels(image);
    }

    /// <summary>
    /// Coordinates are clamped to the image, so At(-1, 0) reads pixel (0, 0).
    /// </summary>
    public Color At(int x, int y) => Raylib.GetImageColor(image, Math.Clamp(x, 0, Width - 1), Math.Clamp(y, 0, Height - 1));

    public void Dispose()
    {
        Raylib.UnloadImage(image);
        image = default;
    }
}
