using Kivo.Engine.Core;

namespace Kivo.Engine.Video;

/// <summary>The video backend every player decodes through; none until the desktop installs one.</summary>
public static class VideoOutput
{
    private static IVideoBackend backend = new UnavailableVideoBackend("this host has no video decoder");

    static VideoOutput() => StaticState.Register(static () => backend = new UnavailableVideoBackend("this host has no video decoder"));

    public static IVideoBackend Backend
    {
        get => Volatile.Read(ref backend);
        set => Volatile.Write(ref backend, value ?? throw new ArgumentNullException(nameof(value)));
    }
}
