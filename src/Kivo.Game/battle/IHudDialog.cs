/// <summary>
/// A part of the battle HUD that stands over the battle like a dialog (the level picker, the level
/// banner, the promotion panel) without being one of the scene manager's popups. While one is
/// open the back key goes to the top-most one (highest canvas order) instead of asking to leave.
/// </summary>
public interface IHudDialog
{
    bool IsOpen { get; }

    /// <summary>What the back key does to it: the same as its own close (or continue) button.</summary>
    void CloseByBackKey();
}
