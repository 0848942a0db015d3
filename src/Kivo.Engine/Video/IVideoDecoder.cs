namespace Kivo.Engine.Video;

/// <summary>
/// Turns one clip into RGBA frames (rows from the top) in decoding order, ahead of time, into a
/// small bounded buffer. Made by an <see cref="IVideoBackend"/>; the player calls every member on
/// the main thread, while the decoder may work on threads of its own.
/// </summary>
public interface IVideoDecoder : IDisposable
{
    /// <summary>Known once the clip has been read far enough; frames come only after it is.</summary>
    VideoFormat? Format { get; }

    /// <summary>Takes the next decoded frame without waiting; false when none is ready yet.</summary>
    bool TryTakeFrame(out byte[] pixels);

    /// <summary>Hands a frame's array back for reuse once nothing reads it any more.</summary>
    void Recycle(byte[] pixels);

    /// <summary>Why decoding stopped, when it failed; null while all is well.</summary>
    string? Error { get; }

    /// <summary>A clip that does not loop has been decoded to its end.</summary>
    bool Finished { get; }
}
