using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.UI;

/// <summary>
/// Lets the HUD go quiet while a dialog stands over the battle (one of the scene manager's popups,
/// or a HUD dialog that lays a dim: the picker, the banner, the restart question, the pause panel,
/// the promotion panel): every canvas of the battle drawn under its dialogs (the HUD, its juice, the
/// battle's own buttons, the developer panels) fades to <see cref="QuietAlpha"/>, hints, pulses, the
/// "+1" and coins in flight included, so nothing under the dim looks pressable and the HUD recedes
/// with the battle behind the menu backdrop. Real time, since most dialogs hold the game's; a HUD
/// that stays as it is costs nothing.
/// </summary>
public sealed class HudUnderDialogs : Behaviour
{
    /// <summary>How much of the HUD shows under a dialog (before the dialog's own dim).</summary>
    public const float QuietAlpha = 0.25f;

    /// <summary>Seconds the HUD takes to fade out or back, with the backdrop.</summary>
    public const float FadeSeconds = MenuBackdrop.ShowSeconds;

    /// <summary>The layers that fade together: found under the battle's root at its first frame.</summary>
    [RuntimeState] public List<AlphaGroup> layers = new();

    [RuntimeState] private readonly List<IHudDialog> dialogs = new();
    private float alpha = 1f;

    /// <summary>How much of the HUD shows now (1 with no dialog open).</summary>
    public float Alpha => alpha;

    /// <summary>True while a dialog that dims the HUD is open.</summary>
    public bool Covered()
    {
        if (SceneManager.Initialized && SceneManager.Instance.VisiblePopups.Count > 0) return true;
        foreach (var dialog in dialogs)
            if (dialog.IsOpen) return true;
        return false;
    }

    // The HUD's dialogs are all built with the battle, beside this; what they cover is every canvas
    // drawn before the lowest of them.
    protected override void OnFirstFrame()
    {
        var lowest = int.MaxValue;
        foreach (var dialog in GetComponentsInChildren<IHudDialog>(includeInactive: true))
        {
            if (!dialog.DimsHud) continue;
            dialogs.Add(dialog);
            lowest = Math.Min(lowest, dialog.Order);
        }
        foreach (var canvas in GetComponentsInChildren<Canvas>(includeInactive: true))
        {
            if (canvas.SortOrder >= lowest) continue;
            layers.Add(canvas.GetComponent<AlphaGroup>() ?? canvas.SceneObject.AddComponent<AlphaGroup>());
        }
    }

    protected override void OnLateFrame()
    {
        var target = Covered() ? QuietAlpha : 1f;
        if (alpha == target) return;
        var step = World.Clock.UnscaledFrameTime * (1f - QuietAlpha) / FadeSeconds;
        alpha = alpha < target ? MathF.Min(target, alpha + step) : MathF.Max(target, alpha - step);
        foreach (var layer in layers)
            if (layer != null) layer.Alpha = alpha;
    }
}
