using Kivo.Engine.Platform;

namespace Kivo.Game.Tests.devtools;

/// <summary>A screen capture that writes a tiny stand-in PNG at once and reports it, recording every path asked for.</summary>
internal sealed class RecordingCapture : IScreenCapture
{
    public static readonly byte[] Png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3];

    public List<string> Requested { get; } = new();

    /// <summary>Write nothing and report this error instead.</summary>
    public string? Failure { get; set; }

    public void CaptureToFile(string path) => CaptureToFile(path, _ => { });

    public void CaptureToFile(string path, Action<ScreenCaptureResult> completed)
    {
        Requested.Add(path);
        var full = Path.IsPathRooted(path) ? path : Path.Combine(PlatformServices.DataDirectory, path);
        if (Failure is not null)
        {
            completed(new ScreenCaptureResult(full, Failure));
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, Png);
        completed(new ScreenCaptureResult(full));
    }
}
