using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Core.Wiring;

/// <summary>
/// Shows the developer tools' layer (read-outs, buttons, the tuning panel) and the agents' paths
/// exactly while the battle's developer panels are visible (Tab), whichever way they start.
/// Without developer panels the tools stay hidden.
/// </summary>
public sealed class DeveloperPanelsFollower : Behaviour
{
    [Wired]
    public SceneObject? layer;
    [RuntimeState] private DebugPanelToggle? panels;

    public bool PanelsVisible => panels is not null && panels.IsAlive && panels.panel is { } p && p.ActiveInHierarchy;

    protected override void OnFirstFrame() => Follow();

    protected override void OnLateFrame() => Follow();

    protected override void OnDestroyed() => AgentDebug.ShowPaths = false;

    private void Follow()
    {
        if (panels is null || !panels.IsAlive) panels = World.FindFirst<DebugPanelToggle>(includeInactive: true);
        var visible = PanelsVisible;
        AgentDebug.ShowPaths = visible;
        if (layer is not null && layer.ActiveSelf != visible) layer.SetActive(visible);
    }
}
