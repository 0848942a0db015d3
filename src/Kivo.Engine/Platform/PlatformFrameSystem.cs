using Kivo.Engine.Core;

namespace Kivo.Engine.Platform;

/// <summary>
/// The platform's part of the frame: at frame start it runs what worker threads posted to the
/// main-thread dispatcher; at frame end, and at shutdown, it writes pending settings.
/// </summary>
public sealed class PlatformFrameSystem : WorldSystem
{
    private static readonly FramePhase[] PhaseList = [FramePhase.FrameStart, FramePhase.FrameEnd];

    public override IReadOnlyList<FramePhase> Phases => PhaseList;

    // Before other frame-start systems, so posted results are seen by this frame's stage loads.
    public override int Order => -1000;

    protected internal override void Run(FramePhase phase)
    {
        if (phase == FramePhase.FrameStart) PlatformServices.Dispatcher.RunPending();
        else FlushSettings();
    }

    protected internal override void OnShutdown()
    {
        PlatformServices.Dispatcher.RunPending();
        FlushSettings();
    }

    private static void FlushSettings()
    {
        if (PlatformServices.SettingsIfMade is JsonFileSettingsStore store) store.FlushPending();
    }
}
