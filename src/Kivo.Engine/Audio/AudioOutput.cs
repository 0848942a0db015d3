using Kivo.Engine.Core;

namespace Kivo.Engine.Audio;

/// <summary>The audio backend every source plays through; silent until the desktop opens a device.</summary>
public static class AudioOutput
{
    // Per host (see HostScope): each starts silent until its host installs a device.
    private static readonly HostLocal<IAudioBackend> backend = new(static () => new SilentAudioBackend());

    public static IAudioBackend Backend
    {
        get => backend.Value;
        set => backend.Value = value ?? throw new ArgumentNullException(nameof(value));
    }
}
