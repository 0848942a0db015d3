using Kivo.Engine.Audio;
using Kivo.Engine.Platform;
using Kivo.Game.Tests.battle;
using Kivo.Tests.Support;

namespace Kivo.Game.Tests.presentation;

/// <summary>The battle built by the game's own builder on a data folder of its own, playing through the given sound output with the music on.</summary>
internal sealed class SoundedBattle : IDisposable
{
    private readonly TempFolder folder = new();

    public SoundedBattle(IAudioBackend backend)
    {
        Battle = new DemoBattle(demo: false, beforeLoad: () =>
        {
            PlatformServices.DataDirectory = folder.Path;
            AudioOutput.Backend = backend;
            Preference.Instance.MusicOn = true;
        });
    }

    public DemoBattle Battle { get; }

    public void Dispose()
    {
        Battle.Dispose();
        folder.Dispose();
    }
}
