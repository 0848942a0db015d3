using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Tweens;
using Kivo.Engine.UI;

/// <summary>
/// Eases a panel in each time it is shown (it swells from a little smaller with a slight overshoot
/// and fades up) and, through <see cref="Hide"/>, out again before it is switched off. Its
/// buttons take no clicks while it goes. Real time, like the banner's own clock.
/// </summary>
public sealed class PopIn : Behaviour
{
    public const float InSeconds = 0.35f;
    public const float OutSeconds = 0.18f;

    /// <summary>
    /// Whether <see cref="DialogPanel.Hide"/> eases this panel out rather than switching it off at
    /// once: only for a dialog whose "open" does not hang on its panel being on (the level banner).
    /// </summary>
    public bool EaseOut;

    /// <summary>What <see cref="Hide"/> switches off once eased out: the dialog's whole layer (its dim too); none: the panel itself.</summary>
    public SceneObject? switchOff;

    private SceneObject Target => switchOff is not null && switchOff.IsAlive ? switchOff : SceneObject;
    [RuntimeState] private float clock;
    [RuntimeState] private bool hiding;
    [RuntimeState] private AlphaGroup? group;

    /// <summary>True while it eases in or out.</summary>
    public bool Moving => hiding || clock < InSeconds;

    protected override void OnCreated() => group = GetComponent<AlphaGroup>() ?? SceneObject.AddComponent<AlphaGroup>();

    protected override void OnEnabled()
    {
        clock = 0f;
        hiding = false;
        Apply(0f);
    }

    /// <summary>Eases the panel out and then switches its object off (at once when it is not showing).</summary>
    public void Hide()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            Target.SetActive(false);
            return;
        }
        if (hiding) return;
        hiding = true;
        clock = 0f;
    }

    protected override void OnFrame()
    {
        if (!Moving) return;
        clock += World.Clock.UnscaledFrameTime;
        if (!hiding)
        {
            Apply(Math.Clamp(clock / InSeconds, 0f, 1f));
            return;
        }
        var t = Math.Clamp(clock / OutSeconds, 0f, 1f);
        group!.Interactable = false;
        group.Alpha = 1f - t;
        var s = 1f - 0.12f * Easing.Evaluate(Ease.InQuad, t);
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (t < 1f) return;
        hiding = false;
        Apply(1f);
        Target.SetActive(false);
    }

    private void Apply(float t)
    {
        var s = 0.7f + 0.3f * Easing.Evaluate(Ease.OutBack, t);
        Transform.LocalScale = new Vector3(s, s, 1f);
        group!.Alpha = Math.Clamp(t * 2.5f, 0f, 1f);
        group.Interactable = true;
    }
}
