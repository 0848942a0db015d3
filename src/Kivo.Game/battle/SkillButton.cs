using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.Input;
using Kivo.Engine.UI;

/// <summary>
/// A button that runs an action and then cools down: clicks while it cools do nothing, and its
/// fill image shows the time left. An action that could not be used (it returns false, e.g. a
/// meteor with nothing to aim at) starts no cooldown.
/// </summary>
public sealed class SkillButton : Behaviour
{
    [Wired]
    public Button? button;
    [Wired]
    public Image? fill;
    public float cooldown = 10f;

    /// <summary>The keyboard key that uses the skill as a click does (none: only the button).</summary>
    public Key key;

    /// <summary>Whole seconds left, shown over the button while it cools (optional).</summary>
    public Text? timer;
    [RuntimeState] public Func<bool>? action;

    /// <summary>A plain listener of the button that this one takes the place of (removed at creation, after its owner bound it).</summary>
    [RuntimeState] public Action? replaces;
    private float left;

    public bool Ready => left <= 0f;

    /// <summary>Seconds until the button can be used again.</summary>
    public float Left => Math.Max(0f, left);

    protected override void OnCreated()
    {
        if (replaces is not null) button?.OnClick.RemoveListener(replaces);
        button?.OnClick.AddListener(() => Use());
        if (fill is not null) fill.FillAmount = 0f;
        ShowTimer();
    }

    /// <summary>What a click does: the action, if the button is ready.</summary>
    public bool Use()
    {
        if (!Ready || action is null) return false;
        if (!action()) return false;
        Analytics.Instance.LogEvent(GameEvents.SKILL_USED, GameEvents.SKILL, SceneObject.Name);
        left = cooldown;
        if (fill is not null) fill.FillAmount = 1f;
        ShowTimer();
        return true;
    }

    protected override void OnFrame()
    {
        // A paused battle (a dialog over it) takes no skill keys.
        if (key != Key.None && World.Clock.TimeScale > 0f && World.Input.WasKeyPressed(key) && button is { } b && b.IsInteractable()) Use();
        if (left <= 0f) return;
        left -= World.Clock.FrameTime;
        if (fill is not null) fill.FillAmount = cooldown > 0f ? Math.Clamp(left / cooldown, 0f, 1f) : 0f;
        ShowTimer();
    }

    private int shownSeconds = -1;

    private void ShowTimer()
    {
        if (timer is null) return;
        var seconds = left > 0f ? (int)MathF.Ceiling(left) : 0;
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        timer.Content = seconds > 0 ? SecondsText(seconds) : "";
    }

    // Seconds as text without a new string per second for the short cooldowns.
    private static readonly string[] SecondTexts = [.. Enumerable.Range(0, 121).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    private static string SecondsText(int seconds) => seconds < SecondTexts.Length ? SecondTexts[seconds] : seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
