using Kivo.Engine.Animation;
using Kivo.Engine.Animation.Particles;
using Kivo.Engine.Core;
using Kivo.Engine.UI;

namespace Kivo.Desktop.Showcase;

/// <summary>Keeps the status line current: whether the mouse is over the UI, the figure's state, particles alive.</summary>
internal sealed class ShowcaseStatus : Behaviour
{
    public Text? Line { get; set; }

    public Animator? Figure { get; set; }

    public ParticleSystem? Fountain { get; set; }

    public string LastAction { get; set; } = "ready";

    protected override void OnLateFrame()
    {
        if (Line is null) return;
        var over = World.GetSystem<EventSystem>().IsPointerOverUI(0);
        Line.Content = $"pointer over UI: {(over ? "yes" : "no")}    figure: {Figure?.CurrentStateName}    particles: {Fountain?.ParticleCount}    last: {LastAction}";
    }
}
