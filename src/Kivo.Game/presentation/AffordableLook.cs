using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>
/// How a shop button shows whether the coins reach its price: out of reach its face turns a muted
/// grey and its words fade (it stays clickable, so the player hears why); the moment it comes in
/// reach it pulses gently for a few seconds.
/// </summary>
public sealed class AffordableLook : Behaviour
{
    public const float PulseSeconds = 3f;
    public Button? button;
    public Image? face;
    public Color color = Color.White;
    [RuntimeState] private bool? affordable;
    [RuntimeState] private float pulseLeft;

    public bool? Affordable => affordable;

    public bool Pulsing => pulseLeft > 0f;

    public void Set(bool reachable)
    {
        if (affordable == reachable) return;
        var before = affordable;
        affordable = reachable;
        if (face is not null) face.Color = reachable ? color : Muted(color);
        if (button is not null)
            foreach (var text in button.GetComponentsInChildren<Text>())
                text.Alpha = reachable ? 1f : 0.75f;
        pulseLeft = reachable && before == false ? PulseSeconds : 0f;
        if (button is not null) UiStyle.Affordable(button, pulseLeft > 0f);
    }

    /// <summary>The colour greyed two thirds of the way and darkened a little: plainly "not yet".</summary>
    public static Color Muted(Color c)
    {
        var grey = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        var g = new Color(grey, grey, grey);
        return Color.Lerp(c, g, 0.7f) * new Color(0.82f, 0.82f, 0.85f);
    }

    protected override void OnFrame()
    {
        if (pulseLeft <= 0f) return;
        pulseLeft -= World.Clock.UnscaledFrameTime;
        if (pulseLeft <= 0f && button is not null) UiStyle.Affordable(button, false);
    }
}
