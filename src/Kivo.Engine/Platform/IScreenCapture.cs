namespace Kivo.Engine.Platform;

/// <summary>Saves what is on screen as a PNG file, creating its folders.</summary>
public interface IScreenCapture
{
    void CaptureToFile(string path);

    /// <summary>
    /// As <see cref="CaptureToFile(string)"/>, then calls <paramref name="completed"/> on the main
    /// thread once the file has been written or could not be (after the frame is drawn).
    /// </summary>
    void CaptureToFile(string path, Action<ScreenCaptureResult> completed);
}
