using Kivo.Engine.Core;
using Kivo.Engine.Video;

namespace Kivo.Game.Tests.services;

/// <summary>
/// A video backend for tests: each decoder delivers tiny numbered frames, the first one only once
/// <see cref="ReadyAfterSeconds"/> of game time have passed since it was opened (never when null).
/// </summary>
internal sealed class ScriptedVideoBackend : IVideoBackend
{
    public float? ReadyAfterSeconds = 0f;
    public readonly List<string> Opened = new();

    public bool Available => true;

    public IVideoDecoder Open(VideoClip? clip, string? filePath, bool loop)
    {
        Opened.Add(clip?.Name ?? filePath ?? "?");
        return new Decoder(World.Current!, ReadyAfterSeconds);
    }

    private sealed class Decoder(World world, float? readyAfter) : IVideoDecoder
    {
        private readonly float openedAt = world.Clock.Time;
        private byte counter;

        public VideoFormat? Format { get; } = new VideoFormat(2, 2, 10.0);
        public string? Error => null;
        public bool Finished => false;

        public bool TryTakeFrame(out byte[] pixels)
        {
            pixels = [];
            if (readyAfter is not { } after || world.Clock.Time - openedAt < after - 1e-4f) return false;
            pixels = new byte[16];
            pixels[0] = ++counter;
            return true;
        }

        public void Recycle(byte[] pixels)
        {
        }

        public void Dispose()
        {
        }
    }
}
