using System.Numerics;
using Kivo.Engine.Core;

namespace Kivo;

/// <summary>
/// Slides a popup's <see cref="target"/> between <see cref="from"/> (hidden) and <see cref="to"/>
/// (shown) on its local x/y, easing out on the way in and retracing the path on the way out.
/// Idle (per-frame step disabled) except while sliding.
/// </summary>
public class PopupFlyingAnimation : PopupAnimation
{
    public Transform? target;
    public Vector2 from;
    public Vector2 to;
    public readonly float duration = 0.5f;
    public float time;
    public float direction;
    public float targetTime;

    protected override void OnCreated() => Enabled = false;

    public override void AnimateIn()
    {
        if (target == null || !(duration > 0f))
        {
            ReportIn();
            return;
        }
        Transform.LocalPosition = new Vector3(from, 0f);
        time = 0f;
        direction = 1f;
        targetTime = duration;
        Enabled = true;
    }

    public override void AnimateOut()
    {
        if (target == null || !(duration > 0f))
        {
            ReportOut();
            return;
        }
        Transform.LocalPosition = new Vector3(to, 0f);
        time = duration;
        direction = -1f;
        targetTime = 0f;
        Enabled = true;
    }

    protected override void OnFrame()
    {
        time += World.Clock.SmoothedFrameTime * direction;
        var finished = false;
        // Clamp so a long frame ends exactly at the end point, never past it.
        if (targetTime < direction * time)
        {
            time = targetTime;
            finished = true;
        }
        var a = 1f - time / duration;
        target!.LocalPosition = new Vector3(Vector2.Lerp(to, from, a * a), 0f);
        if (!finished) return;
        Enabled = false;
        if (direction > 0f) ReportIn();
        else ReportOut();
    }
}
