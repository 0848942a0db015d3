using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.UI;

namespace Kivo;

/// <summary>
/// The level drop-down: lists the levels, opens on the player's current one and, when another is
/// picked, stores it in the profile and reloads the battle through the scene manager. The back
/// key closes its open list.
/// </summary>
public sealed class LevelSelect : Behaviour, IHudDialog
{
    [Wired]
    public Dropdown? dropdown;

    public bool IsOpen => dropdown is { IsExpanded: true };

    // A list dropping from its button: the HUD around it stays as it is.
    bool IHudDialog.DimsHud => false;

    // The list has a canvas of its own, drawn above everything else.
    public int Order => dropdown?.ListObject?.GetComponent<Canvas>()?.SortOrder ?? 0;

    public void CloseByBackKey() => dropdown?.Hide();

    protected override void OnFirstFrame()
    {
        if (dropdown is null) throw new InvalidOperationException($"LevelSelect on '{Name}' has no drop-down set");
        var levels = AssetManager.LevelList;
        foreach (var level in levels) dropdown.AddOption(level);
        var profile = Profile.Instance;
        // A saved level past the end of the list (the list got shorter, or the file was edited)
        // opens on the last level instead of on nothing.
        if (levels.Count > 0 && profile.Level > levels.Count)
        {
            Log.Warning($"The saved level {profile.Level} is past the {levels.Count} levels of the list; set to {levels.Count}");
            profile.Level = levels.Count;
        }
        // Set before the handler is attached, so opening on the current level reloads nothing.
        dropdown.Value = profile.Level - 1;
        dropdown.OnValueChanged.AddListener(OnValueChange);
    }

    public void OnValueChange(int index)
    {
        var profile = Profile.Instance;
        if (profile.Level == index + 1) return;
        profile.Level = index + 1;
        SceneManager.Instance.ReloadScene(SceneID.Gameplay, null);
    }
}
