namespace Kivo.Engine.Platform;

/// <summary>Stands in where nothing is drawn: every capture fails with a clear reason.</summary>
public sealed class HeadlessScreenCapture : IScreenCapture
{
    public void CaptureToFile(string path) =>
        throw new NotSupportedException($"Cannot capture the screen to '{path}': this run has no window (headless); start it with a window to take screenshots");

    public void CaptureToFile(string path, Action<ScreenCaptureResult> completed) => CaptureToFile(path);
}
