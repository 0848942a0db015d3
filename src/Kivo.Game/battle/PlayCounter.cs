using Kivo;
using Kivo.Engine.Core;

/// <summary>Counts a completed play (a building brought down) in the profile at the start of each break.</summary>
public sealed class PlayCounter : Behaviour
{
    public BreakCoordinator? coordinator;

    protected override void OnEnabled()
    {
        if (coordinator is not null) coordinator.BreakStarted += Count;
    }

    protected override void OnDisabled()
    {
        if (coordinator is not null) coordinator.BreakStarted -= Count;
    }

    private static void Count(BuildingBreak pause) => Profile.Instance.PlayCount++;
}
