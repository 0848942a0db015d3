using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.UI;

/// <summary>Presses its button once it has been on screen for <see cref="afterSeconds"/> of real time (the demo's player).</summary>
public sealed class AutoPress : Behaviour
{
    [Wired]
    public Button? button;
    public float afterSeconds = 2f;

    /// <summary>When set, presses only while it holds (the demo's player may leave the button alone).</summary>
    public Func<bool>? pressWhen;

    private float visibleFor;

    protected override void OnFrame()
    {
        if (button is null || !button.IsInteractable() || pressWhen?.Invoke() == false)
        {
            visibleFor = 0f;
            return;
        }
        visibleFor += World.Clock.UnscaledFrameTime;
        if (visibleFor < afterSeconds) return;
        visibleFor = 0f;
        button.Press();
    }
}
