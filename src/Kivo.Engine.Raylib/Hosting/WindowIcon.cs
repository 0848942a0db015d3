using Kivo.Engine.Core;
using Raylib_cs;

namespace Kivo.Engine.Raylib.Hosting;

/// <summary>
/// Gives the window its icon from PNG images, one per size, so the system picks the best fit for
/// the title bar, task switcher and dock. macOS shows the app bundle's icon instead and ignores this.
/// </summary>
internal static unsafe class WindowIcon
{
    /// <summary>Sets the icons that decode; returns how many did. One that does not is logged and left out.</summary>
    public static int Apply(IReadOnlyList<byte[]> pngs)
    {
        if (pngs.Count == 0) return 0;
        var images = new Image[pngs.Count];
        var count = 0;
        try
        {
            foreach (var png in pngs)
            {
                var image = Raylib_cs.Raylib.LoadImageFromMemory(".png", png);
                if (image.Data == null || image.Width <= 0)
                {
                    Log.Warning($"A window icon of {png.Length} bytes is not a PNG image; it is left out");
                    continue;
                }
                // The window system takes 8-bit RGBA only.
                Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                images[count++] = image;
            }
            if (count > 0)
                fixed (Image* first = images)
                    Raylib_cs.Raylib.SetWindowIcons(first, count);
            return count;
        }
        finally
        {
            // The window system keeps its own copy of the pixels.
            for (var i = 0; i < count; i++) Raylib_cs.Raylib.UnloadImage(images[i]);
        }
    }
}
