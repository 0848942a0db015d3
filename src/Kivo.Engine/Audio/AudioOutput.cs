using Kivo.Engine.Core;

namespace Kivo.Engine.Audio;

/// <summary>The audio backend every source plays through; silent until the desktop opens a device.</summary>
public static class AudioOutput
{
    private static IAudioBackend backend = new SilentAudioBackend();

    static AudioOutput() => StaticState.Register(static () => backend = new SilentAudioBackend());

    public static IAudioBackend Backend
    {
        get => backend;
        set => backend = value ?? throw new ArgumentNullException(nameof(value));
    }
}
