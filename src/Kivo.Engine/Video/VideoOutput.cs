using Kivo.Engine.Core;

namespace Kivo.Engine.Video;

/// <summary>The video backend every player decodes through; none until the desktop installs one.</summary>
public static class VideoOutput
{
    // Per host (see HostScope): each starts without a decoder until its host installs one.
    private static readonly HostLocal<IVideoBackend> backend = new(static () => new UnavailableVideoBackend("this host has no video decoder"));

    public static IVideoBackend Backend
    {
        get => backend.Value;
        set => backend.Value = value ?? throw new ArgumentNullException(nameof(value));
    }
}
