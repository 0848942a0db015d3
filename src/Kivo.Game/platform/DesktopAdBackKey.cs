using Kivo.Engine.Core;
using Kivo.Engine.Input;

namespace Kivo;

/// <summary>
/// Gives the back key to the desktop advert while one is up, as a phone's advert takes it: the
/// advert acts on the press (<see cref="DesktopAdNetwork.Back"/>) and nothing under it sees the
/// press, neither the battle nor a popup. Runs at the start of the frame, before the pointer events
/// and every behaviour, so no reader of the key comes first.
/// </summary>
public sealed class DesktopAdBackKey : WorldSystem
{
    private static readonly FramePhase[] PhaseList = [FramePhase.FrameStart];

    public override IReadOnlyList<FramePhase> Phases => PhaseList;

    // After the stage loads (0), before the pointer events (100).
    public override int Order => 50;

    public DesktopAdNetwork? Network { get; set; }

    protected override void Run(FramePhase phase)
    {
        var input = World.Input;
        if (Network is null || !input.BackPressed || !Network.Back()) return;
        input.UseKeyPress(Key.Escape);
    }
}
