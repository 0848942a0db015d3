using Kivo.Engine.Core;
using Kivo.Engine.UI;

/// <summary>
/// A part of the battle HUD that stands over the battle like a dialog (the level picker, the level
/// banner, the promotion panel, the open level drop-down) without being one of the scene manager's
/// popups. While one is open the back key goes to the top-most one instead of asking to leave.
/// </summary>
public interface IHudDialog
{
    bool IsOpen { get; }

    /// <summary>Where it is drawn among the others (by default its canvas's order); the highest open one takes the back key.</summary>
    int Order => (this as Component)?.GetComponentInParent<Canvas>()?.SortOrder ?? 0;

    /// <summary>What the back key does to it: the same as its own close (or continue) button.</summary>
    void CloseByBackKey();

    /// <summary>Whether the battle waits while it is open (<see cref="DialogPause"/>): a dialog the player stops to read and answer.</summary>
    bool PausesGame => false;

    /// <summary>Whether it lays a dim over the HUD, which then goes quiet under it (<see cref="HudUnderDialogs"/>); a drop-down's list does not.</summary>
    bool DimsHud => true;
}
