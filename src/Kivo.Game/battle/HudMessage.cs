using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.UI;

/// <summary>
/// A short line on the HUD (a refused purchase): shown at once, gone after a few seconds, the last
/// 0.4 s fading; the plate behind it, if any, is fitted to the line and comes and goes with it.
/// </summary>
public sealed class HudMessage : Behaviour
{
    public const float FadeSeconds = 0.4f;

    /// <summary>Room left and right of the line on its plate.</summary>
    public const float PlatePadding = 14f;

    [Wired]
    public Text? text;
    public Image? plate;
    public float seconds = 2.5f;
    private float left;
    private float plateWidth = -1f;
    private float plateAlpha = 1f;

    /// <summary>The line shown now; empty once it has gone.</summary>
    public string Shown => left > 0f && text is not null ? text.Content : "";

    public void Show(string message)
    {
        if (text is null) return;
        text.Content = message;
        left = seconds;
        if (plate is not null)
        {
            // The widest the plate gets is the size it was built with.
            var rect = plate.RectTransform;
            if (plateWidth < 0f) plateWidth = rect.SizeDelta.X;
            rect.SizeDelta = new System.Numerics.Vector2(MathF.Min(plateWidth, text.PreferredSize.X + 2f * PlatePadding), rect.SizeDelta.Y);
        }
        SetShown(true, 1f);
    }

    protected override void OnCreated()
    {
        if (plate is not null) plateAlpha = plate.Alpha;
        SetShown(false, 1f);
    }

    protected override void OnFrame()
    {
        if (left <= 0f || text is null) return;
        left -= World.Clock.UnscaledFrameTime;
        SetShown(left > 0f, Math.Clamp(left / FadeSeconds, 0f, 1f));
    }

    private void SetShown(bool shown, float alpha)
    {
        if (text is not null) (text.Enabled, text.Alpha) = (shown, alpha);
        if (plate is not null) (plate.Enabled, plate.Alpha) = (shown, alpha * plateAlpha);
    }
}
