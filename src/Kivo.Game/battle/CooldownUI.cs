using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.Tweens;
using Kivo.Engine.UI;

/// <summary>
/// Shows a cooldown on a button: each click fills the image and lets it empty over
/// <see cref="duration"/>. Display only: the button stays clickable and its other listeners run.
/// </summary>
public sealed class CooldownUI : Behaviour
{
    public float duration = 10f;
    [Wired]
    public Image? image;
    [RuntimeState] public bool cooldowning;

    protected override void OnFirstFrame()
    {
        GetComponent<Button>()?.OnClick.AddListener(OnClicked);
        if (image is not null) image.FillAmount = 0f;
    }

    private void OnClicked()
    {
        if (cooldowning) return;
        cooldowning = true;
        if (image is not null) image.FillAmount = 1f;
        World.Tweens().FromTo(1f, 0f, duration, SetFill).LinkTo(this).OnComplete(EndCooldown);
    }

    private void SetFill(float value)
    {
        if (image is not null) image.FillAmount = value;
    }

    private void EndCooldown() => cooldowning = false;
}
