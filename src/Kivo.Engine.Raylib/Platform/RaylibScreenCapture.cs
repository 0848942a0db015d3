using Kivo.Engine.Platform;
using Raylib_cs;

namespace Kivo.Engine.Raylib.Platform;

/// <summary>
/// Screenshots of the frame being drawn: a request made during the frame is written once the
/// frame (3D and overlays) is complete, before it is presented. Folders are created as needed;
/// a file that cannot be written is reported in the log. Relative paths are taken from the data
/// directory, so developer captures ("Preview/Level_007.png") land beside the player's files.
/// </summary>
public sealed class RaylibScreenCapture : IScreenCapture
{
    private readonly List<string> pending = new();

    /// <summary>Paths written so far (full paths).</summary>
    public List<string> Written { get; } = new();

    public void CaptureToFile(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var full = Path.IsPathRooted(path) ? Path.GetFullPath(path) : Path.GetFullPath(Path.Combine(PlatformServices.DataDirectory, path));
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"Screenshots are written as PNG; '{path}' does not end in .png", nameof(path));
        pending.Add(full);
    }

    internal void TakePending()
    {
        if (pending.Count == 0) return;
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            foreach (var path in pending)
            {
                try
                {
                    var dir = Path.GetDirectoryName(path);
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    if (Raylib_cs.Raylib.ExportImage(image, path)) Written.Add(path);
                    else Log.Error($"Screenshot '{path}' could not be written");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Screenshot '{path}' could not be written: {e.Message}");
                }
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
            pending.Clear();
        }
    }
}
