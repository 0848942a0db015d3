using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Core.Wiring;

/// <summary>
/// Puts an object (e.g. the camera rig a skill's timeline moves) back where it stood when this
/// component was created, whenever this component's own object is switched off — so a sequence
/// cut short leaves nothing out of place.
/// </summary>
public sealed class PoseKeeper : Behaviour
{
    [Wired]
    public Transform? target;
    [RuntimeState] private Vector3 localPosition;
    [RuntimeState] private Quaternion localRotation;

    protected override void OnCreated()
    {
        if (target is null) return;
        localPosition = target.LocalPosition;
        localRotation = target.LocalRotation;
    }

    protected override void OnDisabled()
    {
        if (target is null || !target.IsAlive) return;
        target.LocalPosition = localPosition;
        target.LocalRotation = localRotation;
    }
}
