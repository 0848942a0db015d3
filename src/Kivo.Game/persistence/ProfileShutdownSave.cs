using Kivo.Engine.Core;

namespace Kivo;

/// <summary>
/// Writes a profile save that is still due when the world shuts down, so a change made in the
/// very last frame (the save would have run in the next one) is not lost.
/// </summary>
internal sealed class ProfileShutdownSave : WorldSystem
{
    private static readonly FramePhase[] NoPhases = [];

    public Profile? Profile { get; set; }

    public override IReadOnlyList<FramePhase> Phases => NoPhases;

    protected override void Run(FramePhase phase)
    {
    }

    protected override void OnShutdown() => Profile?.SaveIfDue(final: true);
}
