using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.UI;

/// <summary>A short message of the developer tools (what was copied, where a report went), shown for a few seconds of real time.</summary>
public sealed class DevNotice : Behaviour
{
    public const float DefaultSeconds = 6f;

    [Wired]
    public Text? text;

    /// <summary>Shown with the message (its background); the text's own object when none.</summary>
    [Wired]
    public SceneObject? box;

    [RuntimeState] private float remaining;

    public string Message => text?.Content ?? "";

    public bool Showing => remaining > 0f;

    public void Show(string message, float seconds = DefaultSeconds)
    {
        if (text is null) return;
        text.Content = message;
        SetShown(true);
        remaining = seconds;
    }

    protected override void OnCreated() => SetShown(false);

    protected override void OnFrame()
    {
        if (remaining <= 0f) return;
        // Real time: the game speed may be turned down to a crawl while a developer reads.
        remaining -= World.Clock.UnscaledFrameTime;
        if (remaining <= 0f) SetShown(false);
    }

    private void SetShown(bool shown)
    {
        var target = box ?? text?.SceneObject;
        if (target is not null && target.ActiveSelf != shown) target.SetActive(shown);
    }
}
