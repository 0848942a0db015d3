namespace Kivo.Engine.Platform;

/// <summary>Saves what is on screen as a PNG file, creating its folders.</summary>
public interface IScreenCapture
{
    void CaptureToFile(string path);
}
