using Kivo.Engine.Core;

namespace Kivo.Engine.Video;

/// <summary>
/// A backend that decodes nothing: its decoders fail at once with the reason. The reason is
/// logged as one warning the first time a video is opened, so a machine without a decoder says
/// so clearly once and the game goes on without videos.
/// </summary>
public sealed class UnavailableVideoBackend(string reason) : IVideoBackend
{
    private int warned;

    public string Reason { get; } = reason;

    public bool Available => false;

    public IVideoDecoder Open(VideoClip? clip, string? filePath, bool loop)
    {
        if (Interlocked.Exchange(ref warned, 1) == 0) Log.Warning($"Videos cannot be played: {Reason}");
        return new FailedDecoder(Reason);
    }

    private sealed class FailedDecoder(string reason) : IVideoDecoder
    {
        public VideoFormat? Format => null;
        public string? Error { get; } = reason;
        public bool Finished => false;

        public bool TryTakeFrame(out byte[] pixels)
        {
            pixels = [];
            return false;
        }

        public void Recycle(byte[] pixels)
        {
        }

        public void Dispose()
        {
        }
    }
}
