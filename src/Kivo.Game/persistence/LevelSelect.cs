using Kivo.Engine.Core;
using Kivo.Engine.UI;

namespace Kivo;

/// <summary>
/// The level drop-down: lists the levels, opens on the player's current one and, when another is
/// picked, stores it in the profile and reloads the battle through the scene manager.
/// </summary>
public sealed class LevelSelect : Behaviour
{
    public Dropdown? dropdown;

    protected override void OnFirstFrame()
    {
        if (dropdown is null) throw new InvalidOperationException($"LevelSelect on '{Name}' has no drop-down set");
        foreach (var level in AssetManager.LevelList) dropdown.AddOption(level);
        // Set before the handler is attached, so opening on the current level reloads nothing.
        dropdown.Value = Profile.Instance.Level - 1;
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
