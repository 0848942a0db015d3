using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Tweens;

/// <summary>
/// Position shakes of the battle camera that never let it drift: the rest position is taken while
/// no shake runs, a new shake replaces a running one from the rest position, and the camera is put
/// back exactly at rest when the last shake ends. <see cref="strengthScale"/> scales every shake
/// (0 turns shaking off).
/// </summary>
public sealed class CameraShaker : Behaviour
{
    public float strengthScale = 1f;

    [RuntimeState] private Tween current;
    [RuntimeState] private Vector3 rest;
    [RuntimeState] private bool shaking;
    [RuntimeState] private Action? shakeDone;

    public bool IsShaking => shaking;

    public Vector3 RestPosition => shaking ? rest : Transform.LocalPosition;

    public void Shake(float duration, float strength, int vibrato, float randomness)
    {
        if (shaking)
        {
            current.Kill();
            Transform.LocalPosition = rest;
        }
        else
        {
            rest = Transform.LocalPosition;
            shaking = true;
        }
        current = Transform.ShakePosition(duration, strength * strengthScale, vibrato, randomness, fadeOut: true);
        // One callback for every shake: a crowd attacking shakes the camera many times a second.
        current.OnComplete(shakeDone ??= ShakeDone);
    }

    // A replaced shake was killed and never completes, so only the latest one gets here.
    private void ShakeDone()
    {
        if (!current.IsComplete) return;
        Transform.LocalPosition = rest;
        shaking = false;
    }

    protected override void OnDisabled()
    {
        if (!shaking) return;
        current.Kill();
        Transform.LocalPosition = rest;
        shaking = false;
    }
}
