using Kivo.Engine.Core;
using Kivo.Engine.Physics;

namespace Kivo;

/// <summary>
/// Level-design aid: gathers the loose pieces of <see cref="pool"/> that lie within the radius of
/// this object's sphere collider into <see cref="group"/> ("Find pieces"), or puts them back
/// ("Reset"). Nothing calls it while the battle runs.
/// </summary>
public class BuildingPartition : Behaviour
{
    public SceneObject? pool;
    public SceneObject? group;

    public System.Numerics.Vector3 Target => Transform.Position;

    /// <summary>"Find pieces".</summary>
    public void FindPieces()
    {
        var sphere = GetComponent<SphereCollider>() ?? throw new InvalidOperationException($"BuildingPartition on '{Name}' needs a SphereCollider on the same object");
        if (pool is null || group is null) throw new InvalidOperationException($"BuildingPartition on '{Name}' needs both a pool and a group");
        var radius = sphere.Radius;
        var found = new List<Transform>(60);
        var poolT = pool.Transform;
        for (var i = 0; i < poolT.ChildCount; i++)
        {
            var piece = poolT.GetChild(i);
            if (System.Numerics.Vector3.Distance(piece.Position, Target) <= radius) found.Add(piece);
        }
        foreach (var piece in found) piece.SetParent(group.Transform, keepWorldPose: true);
    }

    /// <summary>"Reset".</summary>
    public void Reset()
    {
        if (pool is null || group is null) throw new InvalidOperationException($"BuildingPartition on '{Name}' needs both a pool and a group");
        var g = group.Transform;
        while (g.ChildCount > 0) g.GetChild(0).SetParent(pool.Transform, keepWorldPose: true);
    }
}
