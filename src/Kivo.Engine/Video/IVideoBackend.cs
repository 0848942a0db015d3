namespace Kivo.Engine.Video;

/// <summary>Opens decoders for clips and video files; the desktop installs a real one at start-up.</summary>
public interface IVideoBackend
{
    /// <summary>Whether this backend can decode anything at all on this machine.</summary>
    bool Available { get; }

    /// <summary>Starts decoding a clip, or the file at <paramref name="filePath"/> when no clip is given.</summary>
    IVideoDecoder Open(VideoClip? clip, string? filePath, bool loop);
}
