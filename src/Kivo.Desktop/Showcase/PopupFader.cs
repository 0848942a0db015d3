using Kivo.Engine.Core;
using Kivo.Engine.UI;

namespace Kivo.Desktop.Showcase;

/// <summary>Fades its object's alpha group in when shown and out before hiding it; the group blocks the pointer while visible.</summary>
internal sealed class PopupFader : Behaviour
{
    private const float Seconds = 0.25f;
    private float target;

    public void Show()
    {
        SceneObject.SetActive(true);
        target = 1f;
    }

    public void Hide() => target = 0f;

    protected override void OnEnabled()
    {
        var group = GetComponent<AlphaGroup>()!;
        group.Alpha = 0f;
    }

    protected override void OnFrame()
    {
        var group = GetComponent<AlphaGroup>()!;
        var step = World.Clock.UnscaledFrameTime / Seconds;
        group.Alpha = target > group.Alpha ? MathF.Min(target, group.Alpha + step) : MathF.Max(target, group.Alpha - step);
        group.Interactable = target > 0f;
        if (target == 0f && group.Alpha <= 0f) SceneObject.SetActive(false);
    }
}
