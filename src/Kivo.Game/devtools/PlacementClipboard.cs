using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.Physics;
using Kivo.Engine.Rendering;

/// <summary>
/// Copies and pastes placements in the battle through the system clipboard: the object under the
/// pointer (the first solid collider the main camera's ray meets, the ground and the UI left out),
/// or the camera rig when the pointer is over nothing.
/// </summary>
public sealed class PlacementClipboard : Behaviour
{
    public const int PickMask = ~(Layers.GroundMask | Layers.UIMask | Layers.Ignore_RaycastMask);
    public const float PickDistance = 500f;

    [Wired]
    public DevNotice? notice;

    public void CopyPlacement()
    {
        var target = Target();
        if (target is null) return;
        Tool(target).Copy();
        notice?.Show($"Copied the placement of {target.Name}");
    }

    public void PastePlacement()
    {
        var target = Target();
        if (target is null) return;
        notice?.Show(Tool(target).Paste() ? $"Pasted the placement onto {target.Name}" : TranformCopy.PasteWarning);
    }

    /// <summary>What a copy or paste works on now: the object under the pointer, else the camera rig; none outside a battle.</summary>
    public SceneObject? Target()
    {
        var camera = Camera.Main;
        if (camera is not null && World.TryGetSystem<PhysicsWorld>(out var physics))
        {
            var (origin, direction) = camera.ScreenPointToRay(World.Input.PointerPosition);
            if (physics.Raycast(origin, direction, out var hit, PickDistance, PickMask, includeTriggers: false))
                return hit.Rigidbody?.SceneObject ?? hit.Collider.SceneObject;
        }
        return World.FindFirst<CameraEffect>()?.SceneObject ?? camera?.SceneObject;
    }

    private static TranformCopy Tool(SceneObject target) => target.GetComponent<TranformCopy>() ?? target.AddComponent<TranformCopy>();
}
