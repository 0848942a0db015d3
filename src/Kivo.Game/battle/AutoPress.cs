using Kivo.Engine.Core;
using Kivo.Engine.UI;

/// <summary>Presses its button once it has been on screen for <see cref="afterSeconds"/> of real time (the demo's player).</summary>
public sealed class AutoPress : Behaviour
{
    public Button? button;
    public float afterSeconds = 2f;

    private float visibleFor;

    /// <summary>Presses made so far.</summary>
    public int presses;

    protected override void OnFrame()
    {
        if (button is null || !button.IsInteractable())
        {
            visibleFor = 0f;
            return;
        }
        visibleFor += World.Clock.UnscaledFrameTime;
        if (visibleFor < afterSeconds) return;
        visibleFor = 0f;
        presses++;
        button.Press();
    }
}
