using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.UI;

/// <summary>
/// Keeps a HUD widget at the right edge clear of the developer panels' right column: in its corner
/// place while the panels are hidden (normal play starts so), beside the column while they are
/// shown (Tab), moving when they change.
/// </summary>
public sealed class DeveloperColumnDodge : Behaviour
{
    [Wired]
    public RectTransform? rect;

    /// <summary>Where the widget sits (its anchored position) while the panels are hidden.</summary>
    public Vector2 inCorner;

    /// <summary>Where it sits while they are shown.</summary>
    public Vector2 besideColumn;

    [RuntimeState] private DebugPanelToggle? panels;

    /// <summary>
    /// Places <paramref name="rect"/> for the panels as the battle starts and from here on as they
    /// change; the component goes on <paramref name="host"/> (an object that stays active, for a
    /// widget that is hidden at times), else on the widget.
    /// </summary>
    public static DeveloperColumnDodge Add(RectTransform rect, Vector2 inCorner, Vector2 besideColumn, SceneObject? host = null)
    {
        var dodge = (host ?? rect.SceneObject).AddComponent<DeveloperColumnDodge>();
        dodge.rect = rect;
        dodge.inCorner = inCorner;
        dodge.besideColumn = besideColumn;
        // Normal play starts with the panels hidden, the demo and the sandbox with them shown.
        rect.AnchoredPosition = BattleOptions.Play ? inCorner : besideColumn;
        return dodge;
    }

    public bool PanelsShown => panels is not null && panels.IsAlive && panels.panel is { ActiveInHierarchy: true };

    protected override void OnFirstFrame()
    {
        panels = World.FindFirst<DebugPanelToggle>(includeInactive: true);
        Place();
    }

    // Late, after Tab has been handled in this frame, so the widget moves in the frame the panels do.
    protected override void OnLateFrame() => Place();

    private void Place()
    {
        if (rect is null) return;
        var at = PanelsShown ? besideColumn : inCorner;
        if (rect.AnchoredPosition != at) rect.AnchoredPosition = at;
    }
}
