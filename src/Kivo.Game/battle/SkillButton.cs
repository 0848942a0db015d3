using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Core.Wiring;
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
    }

    /// <summary>What a click does: the action, if the button is ready.</summary>
    public bool Use()
    {
        if (!Ready || action is null) return false;
        if (!action()) return false;
        Analytics.Instance.LogEvent(GameEvents.SKILL_USED, GameEvents.SKILL, SceneObject.Name);
        left = cooldown;
        if (fill is not null) fill.FillAmount = 1f;
        return true;
    }

    protected override void OnFrame()
    {
        if (left <= 0f) return;
        left -= World.Clock.FrameTime;
        if (fill is not null) fill.FillAmount = cooldown > 0f ? Math.Clamp(left / cooldown, 0f, 1f) : 0f;
    }
}
