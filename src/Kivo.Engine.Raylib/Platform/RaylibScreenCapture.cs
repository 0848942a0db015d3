using Kivo.Engine.Core;
using Kivo.Engine.Platform;
using Raylib_cs;

namespace Kivo.Engine.Raylib.Platform;

/// <summary>
/// Screenshots of the frame being drawn: a request made during the frame is written once the
/// frame (3D and overlays) is complete, before it is presented. Folders are created as needed;
/// a file that cannot be written is reported in the log and to the request's callback. Relative
/// paths are taken from the data directory, so developer captures ("Preview/Level_007.png") land
/// beside the player's files.
/// </summary>
public sealed class RaylibScreenCapture : IScreenCapture
{
    private readonly List<(string Path, Action<ScreenCaptureResult>? Completed)> pending = new();

    /// <summary>Paths written so far (full paths).</summary>
    public List<string> Written { get; } = new();

    public void CaptureToFile(string path) => Request(path, null);

    public void CaptureToFile(string path, Action<ScreenCaptureResult> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        Request(path, completed);
    }

    private void Request(string path, Action<ScreenCaptureResult>? completed)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var full = Path.IsPathRooted(path) ? Path.GetFullPath(path) : Path.GetFullPath(Path.Combine(PlatformServices.DataDirectory, path));
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"Screenshots are written as PNG; '{path}' does not end in .png", nameof(path));
        pending.Add((full, completed));
    }

    internal void TakePending()
    {
        if (pending.Count == 0) return;
        // Callbacks may ask for more pictures; those belong to the next frame.
        var taken = pending.ToArray();
        pending.Clear();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        var results = new ScreenCaptureResult[taken.Length];
        try
        {
            for (var i = 0; i < taken.Length; i++) results[i] = Write(image, taken[i].Path);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
        for (var i = 0; i < taken.Length; i++)
        {
            try
            {
                taken[i].Completed?.Invoke(results[i]);
            }
            catch (Exception e)
            {
                var where = $"screenshot callback for '{results[i].Path}'";
                if (World.Current is { } world) world.ExceptionHandler(e, where);
                else Log.Error(e, where);
            }
        }
    }

    private ScreenCaptureResult Write(Image image, string path)
    {
        string error;
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Raylib_cs.Raylib.ExportImage(image, path))
            {
                Written.Add(path);
                return new ScreenCaptureResult(path);
            }
            error = "the image could not be exported";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
        }
        Log.Error($"Screenshot '{path}' could not be written: {error}");
        return new ScreenCaptureResult(path, error);
    }
}
