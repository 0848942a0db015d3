using System.Numerics;
using Kivo.Engine.Tweens;

namespace Kivo;

/// <summary>
/// Pops a popup in by scaling its object up from nothing with an overshoot, and out the reverse
/// way, on real time: a popup stops the game it stands over and must still come and go.
/// </summary>
public class PopupPoppingAnimation : PopupAnimation
{
    /// <summary>Seconds per scaling.</summary>
    public float duration = 0.3f;

    public override void AnimateIn()
    {
        Transform.LocalScale = Vector3.Zero;
        Transform.ScaleTo(1f, duration).WithEase(Ease.OutBack).UseRealTime().OnComplete(ReportIn);
    }

    public override void AnimateOut()
    {
        Transform.LocalScale = Vector3.One;
        Transform.ScaleTo(0f, duration).WithEase(Ease.InBack).UseRealTime().OnComplete(ReportOut);
    }
}
