using System.Security.Cryptography;
using Kivo.Engine.Platform;
using Kivo.Engine.Video;

namespace Kivo.Engine.Raylib.Video;

/// <summary>
/// Decodes videos with the system's ffmpeg and ffprobe programs (found on PATH or in the usual program folders). A clip built into
/// the game is written once to a temporary file named after its contents, because looping needs
/// an input ffmpeg can seek in. When the programs are missing, <see cref="Install"/> puts an
/// <see cref="UnavailableVideoBackend"/> in place instead, which says so once.
/// </summary>
public sealed class FfmpegVideoBackend : IVideoBackend
{
    /// <summary>Frames decoded ahead of the one on screen.</summary>
    public const int DefaultBufferedFrames = 4;

    private readonly string ffmpeg;
    private readonly string ffprobe;
    private readonly string clipFolder;

    public FfmpegVideoBackend(string ffmpegPath, string ffprobePath, string? clipFolder = null, int bufferedFrames = DefaultBufferedFrames)
    {
        ArgumentException.ThrowIfNullOrEmpty(ffmpegPath);
        ArgumentException.ThrowIfNullOrEmpty(ffprobePath);
        ArgumentOutOfRangeException.ThrowIfLessThan(bufferedFrames, 1);
        ffmpeg = ffmpegPath;
        ffprobe = ffprobePath;
        this.clipFolder = clipFolder ?? Path.Combine(Path.GetTempPath(), "kivo-video-" + Environment.UserName);
        BufferedFrames = bufferedFrames;
    }

    public int BufferedFrames { get; }

    public bool Available => true;

    /// <summary>The backend for this machine: ffmpeg when both programs are on PATH, else one that explains what is missing.</summary>
    public static IVideoBackend ForThisMachine()
    {
        var ffmpeg = ExecutableSearch.Find("ffmpeg");
        var ffprobe = ExecutableSearch.Find("ffprobe");
        if (ffmpeg is not null && ffprobe is not null) return new FfmpegVideoBackend(ffmpeg, ffprobe);
        var missing = ffmpeg is null ? "ffmpeg" : "ffprobe";
        return new UnavailableVideoBackend($"the program '{missing}' was not found on PATH or in the usual program folders; promotion videos are off until ffmpeg is installed, and the game goes on without them");
    }

    /// <summary>Makes <see cref="ForThisMachine"/> the backend of every video player.</summary>
    public static void Install() => VideoOutput.Backend = ForThisMachine();

    public IVideoDecoder Open(VideoClip? clip, string? filePath, bool loop)
    {
        string path;
        try
        {
            path = clip is null ? filePath ?? throw new ArgumentException("Neither a clip nor a file to decode") : FileOf(clip);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return new FfmpegVideoDecoder(e.Message);
        }
        return new FfmpegVideoDecoder(ffmpeg, ffprobe, path, loop, BufferedFrames);
    }

    /// <summary>The file ffmpeg reads for a clip: its own file, or the copy of a built-in clip (written if missing).</summary>
    internal string FileOf(VideoClip clip)
    {
        if (clip.FilePath is { } file) return file;
        var bytes = clip.Bytes!;
        var name = Convert.ToHexString(SHA256.HashData(bytes), 0, 12).ToLowerInvariant() + clip.Extension;
        var path = Path.Combine(clipFolder, name);
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length) return path;
        Directory.CreateDirectory(clipFolder);
        AtomicFile.WriteAllBytes(path, bytes);
        return path;
    }
}
