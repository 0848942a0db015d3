using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;

/// <summary>A fireball that swells and shrinks away each time its object is shown, then hides it.</summary>
public sealed class ExplosionFlash : Behaviour
{
    public float duration = 0.55f;
    public float maxScale = 3.2f;

    [RuntimeState] private float time;

    protected override void OnEnabled()
    {
        time = 0f;
        Transform.LocalScale = new Vector3(0.2f);
    }

    protected override void OnFrame()
    {
        time += World.Clock.FrameTime;
        var t = time / duration;
        if (t >= 1f)
        {
            SceneObject.SetActive(false);
            return;
        }
        // Fast swell, slower shrink.
        var s = t < 0.3f ? MathEx.LerpUnclamped(0.2f, maxScale, t / 0.3f) : MathEx.LerpUnclamped(maxScale, 0.1f, (t - 0.3f) / 0.7f);
        Transform.LocalScale = new Vector3(s);
    }
}
