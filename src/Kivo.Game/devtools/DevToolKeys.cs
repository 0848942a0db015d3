using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.Input;
using Kivo.Engine.UI;

/// <summary>
/// Keys of the developer tools in the battle: T shows or hides the tuning panel, C copies and V
/// pastes the placement of the object under the pointer (or of the camera rig), F8 writes a
/// problem report. Like the battle's other developer keys they work while the debug panels are
/// visible and always in the demo (<see cref="DeveloperKeys"/>).
/// </summary>
public sealed class DevToolKeys : Behaviour
{
    public const Key TuningKey = Key.T;
    public const Key CopyKey = Key.C;
    public const Key PasteKey = Key.V;
    public const Key ReportKey = Key.F8;

    [Wired]
    public Toggle? tuningToggle;
    [Wired]
    public PlacementClipboard? placement;
    [Wired]
    public UserReportTrigger? report;

    protected override void OnFrame()
    {
        var input = World.Input;
        if (!DeveloperKeys.AnyPressed(World, TuningKey, CopyKey, PasteKey, ReportKey)) return;
        if (input.WasKeyPressed(TuningKey) && tuningToggle is not null) tuningToggle.IsOn = !tuningToggle.IsOn;
        if (input.WasKeyPressed(CopyKey)) placement?.CopyPlacement();
        if (input.WasKeyPressed(PasteKey)) placement?.PastePlacement();
        if (input.WasKeyPressed(ReportKey)) report?.Report();
    }
}
