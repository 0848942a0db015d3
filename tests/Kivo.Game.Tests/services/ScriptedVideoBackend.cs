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

    /// <summary>Files whose decoder fails at once, as one for a file that holds no video does.</summary>
    public readonly HashSet<string> Undecodable = new();

    public bool Available => true;

    public IVideoDecoder Open(VideoClip? clip, string? filePath, bool loop)
    {
        Opened.Add(clip?.Name ?? filePath ?? "?");
        var broken = Undecodable.Any(name => (filePath ?? clip?.Name ?? "").EndsWith(name, StringComparison.Ordinal));
        return new Decoder(World.Current!, ReadyAfterSeconds, broken ? "holds no video stream" : null);
    }

    private sealed class Decoder(World world, float? readyAfter, string? error) : IVideoDecoder
    {
        private readonly float openedAt = world.Clock.Time;
        private byte counter;

        public VideoFormat? Format { get; } = new VideoFormat(2, 2, 10.0);
        public string? Error => error;
        public bool Finished => false;

        public bool TryTakeFrame(out byte[] pixels)
        {
            pixels = [];
            if (error is not null) return false;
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
