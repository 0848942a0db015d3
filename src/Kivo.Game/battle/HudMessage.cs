using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.UI;

/// <summary>A short line on the HUD (a refused purchase): shown at once, gone after a few seconds, the last 0.4 s fading.</summary>
public sealed class HudMessage : Behaviour
{
    public const float FadeSeconds = 0.4f;

    [Wired]
    public Text? text;
    public float seconds = 2.5f;
    private float left;

    /// <summary>The line shown now; empty once it has gone.</summary>
    public string Shown => left > 0f && text is not null ? text.Content : "";

    public void Show(string message)
    {
        if (text is null) return;
        text.Content = message;
        text.Alpha = 1f;
        text.Enabled = true;
        left = seconds;
    }

    protected override void OnCreated()
    {
        if (text is not null) text.Enabled = false;
    }

    protected override void OnFrame()
    {
        if (left <= 0f || text is null) return;
        left -= World.Clock.UnscaledFrameTime;
        text.Alpha = Math.Clamp(left / FadeSeconds, 0f, 1f);
        if (left <= 0f) text.Enabled = false;
    }
}
