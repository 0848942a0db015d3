using Kivo.Engine.Core;
using Kivo.Engine.UI;

/// <summary>Gives every button and toggle under an object the click sound.</summary>
public static class ClickSounds
{
    // On a source of its own: a plain click would take the frame's one plain effect from what
    // the button does (a meteor's launch).
    private static readonly Action Click = static () => GameSounds.PlayOverPause(GameSounds.ButtonClick);
    private static readonly Action<bool> Flip = static _ => GameSounds.PlayOverPause(GameSounds.ButtonClick);

    /// <summary>Adds the sound to the buttons and toggles under <paramref name="root"/> (inactive ones too); each gets it once.</summary>
    public static void Attach(Transform root)
    {
        foreach (var button in root.GetComponentsInChildren<Button>(includeInactive: true))
        {
            button.OnClick.RemoveListener(Click);
            button.OnClick.AddListener(Click);
        }
        foreach (var toggle in root.GetComponentsInChildren<Toggle>(includeInactive: true))
        {
            toggle.OnValueChanged.RemoveListener(Flip);
            toggle.OnValueChanged.AddListener(Flip);
        }
    }
}
