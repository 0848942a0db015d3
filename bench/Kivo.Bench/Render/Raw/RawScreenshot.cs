namespace Kivo.Bench.Render.Raw;

/// <summary>Writes what the raw program has drawn so far this frame to a PNG (before presenting).</summary>
internal static class RawScreenshot
{
    public static void TakeIfAsked(string? path)
    {
        if (path is null) return;
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        Raylib_cs.Raylib.ExportImage(image, path);
        Raylib_cs.Raylib.UnloadImage(image);
    }
}
