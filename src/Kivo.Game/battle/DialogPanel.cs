using Kivo.Engine.Core;
using Kivo.Engine.UI;

/// <summary>
/// How the HUD's dialogs (the level picker, the restart question, the level banner) come and go:
/// the panel is shown together with the menu backdrop's dim behind it, held in the dialog's name,
/// and hidden with the hold let go, so no dialog can leave the dim up or take it away from another.
/// A panel with a <see cref="PopIn"/> eases in as it shows (and out as it hides, where it says so).
/// </summary>
public static class DialogPanel
{
    /// <summary>Shows <paramref name="panel"/> and holds the backdrop for <paramref name="owner"/>; false when there is no panel or it is already shown.</summary>
    public static bool Show(SceneObject? panel, object owner)
    {
        if (panel is null || panel.ActiveSelf) return false;
        panel.SetActive(true);
        MenuBackdrop.Instance?.Hold(owner);
        return true;
    }

    /// <summary>Hides <paramref name="panel"/> and lets go of <paramref name="owner"/>'s hold (whatever hid the panel meanwhile); false when it was not shown.</summary>
    public static bool Hide(SceneObject? panel, object owner)
    {
        MenuBackdrop.Instance?.Release(owner);
        if (panel is null || !panel.ActiveSelf) return false;
        // A panel that eases out goes on showing for a moment, taking no clicks, then switches off.
        if (panel.GetComponentInChildren<PopIn>() is { EaseOut: true } pop) pop.Hide();
        else panel.SetActive(false);
        return true;
    }

    /// <summary>Lets go of <paramref name="owner"/>'s hold when the dialog itself goes (the battle is rebuilt under it).</summary>
    public static void Forget(object owner) => MenuBackdrop.Instance?.Release(owner);

    /// <summary>Makes each of <paramref name="buttons"/> (a close button, the clear blocker behind the panel) call <paramref name="close"/>.</summary>
    public static void CloseOn(Action close, params Button?[] buttons)
    {
        foreach (var button in buttons) button?.OnClick.AddListener(close);
    }
}
