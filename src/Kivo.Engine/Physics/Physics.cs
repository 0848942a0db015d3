using System.Numerics;
using Kivo.Engine.Core;

namespace Kivo.Engine.Physics;

/// <summary>
/// Physics of the running world (<see cref="World.Current"/>) in one place: gravity, the layer
/// matrix, pair ignores and queries. Each call goes to that world's <see cref="PhysicsWorld"/>.
/// </summary>
public static class Physics
{
    /// <summary>A mask with every layer.</summary>
    public const int AllLayers = -1;

    private static PhysicsWorld Current =>
        (World.Current ?? throw new InvalidOperationException("No world is running: physics needs a host")).GetSystem<PhysicsWorld>();

    public static Vector3 Gravity
    {
        get => Current.Gravity;
        set => Current.Gravity = value;
    }

    /// <summary>Stops (or restores) all contacts and triggers between two layers.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => Current.Layers.Ignore(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => Current.Layers.IsIgnored(layerA, layerB);

    /// <summary>Stops (or restores) contacts and triggers between two particular colliders.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => Current.IgnoreCollision(a, b, ignore);

    public static bool GetIgnoreCollision(Collider a, Collider b) => Current.IsCollisionIgnored(a, b);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Current.Raycast(origin, direction, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool includeTriggers = true) =>
        Current.Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = true) =>
        Current.OverlapSphere(center, radius, layerMask, includeTriggers);

    /// <summary>Non-allocating: fills <paramref name="results"/> and returns how many were stored.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, bool includeTriggers = true) =>
        Current.OverlapSphere(center, radius, results, layerMask, includeTriggers);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, bool includeTriggers = true) =>
        Current.OverlapBox(center, halfExtents, orientation, layerMask, includeTriggers);

    /// <summary>Non-allocating: fills <paramref name="results"/> and returns how many were stored.</summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Quaternion orientation, Collider[] results, int layerMask = AllLayers, bool includeTriggers = true) =>
        Current.OverlapBox(center, halfExtents, orientation, results, layerMask, includeTriggers);
}
