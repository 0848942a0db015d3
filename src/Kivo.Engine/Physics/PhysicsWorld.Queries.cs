/*
 * Answers ray, sphere and box queries with colliders instead of Jitter2 proxies. A ray goes to the
 * tree's own ray cast with AcceptsRay as filter; an overlap query validates its input, collects
 * tree candidates by bounding box, tests each shape and sorts the matches by id. Both paths use
 * Accepts for the layer, trigger and host rules. They also share scratch state in instance fields,
 * so one query has to finish before the next begins on the same world.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Kivo.Engine.Physics;

// Ray and overlap queries on the broad phase, tested exactly against each candidate shape.
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> queryCandidates = new();
    private readonly List<Collider> queryResults = new();
    private static readonly Comparison<Collider> ById = static (x, y) => x.id.CompareTo(y.id);
    /// <summary>
    /// Created on the first ray and reused, so later rays allocate no delegate. The filter receives
    /// only a proxy, which is why the mask and trigger choice reach it through the two fields
    /// below.
    /// </summary>
    private DynamicTree.RayCastFilterPre? rayFilter;
    private int queryMask;
    private bool queryTriggers;

    /// <summary>
    /// The nearest collider on the layers of <paramref name="layerMask"/> that the ray from
    /// <paramref name="origin"/> along <paramref name="direction"/> meets within
    /// <paramref name="maxDistance"/>. A ray starting inside a collider hits it at distance 0.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, bool includeTriggers = true)
    {
        RequireFinite(origin, "Ray origin");
        RequireFinite(direction, "Ray direction");
        // NaN needs its own test because NaN <= 0 is false and would pass the check below.
        // Positive infinity is allowed and means no limit.
        if (float.IsNaN(maxDistance)) throw new ArgumentException("Ray length must not be NaN");
        hit = default;
        var length = direction.Length();
        // A direction too short to normalise, or a length of zero or less, counts as a miss and
        // not as an error.
        if (length < 1e-12f || maxDistance <= 0f) return false;
        // With a unit direction, lambda is a distance in world units: direction (0, 0, 5) and a
        // surface 3 units away give Distance 3, not 0.6.
        var dir = (direction / length).ToJ();
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        rayFilter ??= AcceptsRay;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            found = jitter.DynamicTree.RayCast(origin.ToJ(), dir, rayFilter, null, out proxy, out normal, out lambda);
        else
            found = jitter.DynamicTree.RayCast(origin.ToJ(), dir, maxDistance, rayFilter, null, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape) return false;
        hit = new RaycastHit
        {
            Collider = shape.Collider,
            Distance = lambda,
            Point = origin + (direction / length) * lambda,
            Normal = normal.ToNumerics(),
        };
        return true;
    }

    /// <summary>
    /// Runs before a shape is tested, so a collider on an unwanted layer does not block the ray
    /// from one behind it.
    /// </summary>
    private bool AcceptsRay(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape s && Accepts(s.Collider, queryMask, queryTriggers);

    /// <summary>
    /// Each layer is one bit of the mask: mask 5 (binary 101) accepts layers 0 and 2, while layer 3
    /// gives 5 &amp; 8 = 0 and is refused. A collider without a host has no body to test against,
    /// and Collect relies on that check when it reads the host.
    /// </summary>
    private static bool Accepts(Collider c, int layerMask, bool includeTriggers) =>
        c.host is not null && (layerMask & (1 << c.Owner.Layer)) != 0 && (includeTriggers || !c.IsTrigger);

    /// <summary>Colliders on the masked layers that touch the sphere (allocates the array).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers, bool includeTriggers = true)
    {
        // Clearing first drops anything left by a query that threw; clearing again after the copy
        // lets go of the colliders.
        queryResults.Clear();
        CollectSphere(center, radius, layerMask, includeTriggers);
        var result = queryResults.ToArray();
        queryResults.Clear();
        return result;
    }

    /// <summary>Fills <paramref name="results"/> with colliders touching the sphere; returns how many were stored.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = Physics.AllLayers, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        queryResults.Clear();
        CollectSphere(center, radius, layerMask, includeTriggers);
        return CopyResults(results);
    }

    /// <summary>Colliders on the masked layers that touch the box of <paramref name="halfExtents"/> turned by <paramref name="orientation"/>.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = Physics.AllLayers, bool includeTriggers = true)
    {
        queryResults.Clear();
        CollectBox(center, halfExtents, orientation, layerMask, includeTriggers);
        var result = queryResults.ToArray();
        queryResults.Clear();
        return result;
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Collider[] results, int layerMask = Physics.AllLayers, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        queryResults.Clear();
        CollectBox(center, halfExtents, orientation, layerMask, includeTriggers);
        return CopyResults(results);
    }

    private int CopyResults(Collider[] results)
    {
        // Ten matches and an array of four store the four lowest ids and return 4. Entries past
        // the returned count keep their old values, so read only that many.
        var n = Math.Min(results.Length, queryResults.Count);
        for (var i = 0; i < n; i++) results[i] = queryResults[i];
        queryResults.Clear();
        return n;
    }

    private void CollectSphere(Vector3 center, float radius, int layerMask, bool includeTriggers)
    {
        RequireFinite(center, "Sphere centre");
        // Written as !(radius > 0) so that NaN, which fails every ordered comparison, is refused
        // as well.
        if (!(radius > 0f) || !float.IsFinite(radius)) throw new ArgumentException($"Sphere radius must be a positive finite number, got {radius}");
        var sphere = SupportPrimitives.CreateSphere(radius);
        var pos = center.ToJ();
        var box = new JBoundingBox(pos - new JVector(radius), pos + new JVector(radius));
        Collect(ref sphere, JQuaternion.Identity, pos, box, layerMask, includeTriggers);
    }

    private void CollectBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, bool includeTriggers)
    {
        RequireFinite(center, "Box centre");
        RequireFinite(halfExtents, "Box half-size");
        if (!(halfExtents.X > 0f && halfExtents.Y > 0f && halfExtents.Z > 0f)) throw new ArgumentException($"Box half-size must be positive on every axis, got {halfExtents}");
        // One NaN or infinite component makes the whole sum non-finite, so a single test covers
        // all four. A near-zero quaternion is refused because it cannot be normalised.
        if (!float.IsFinite(orientation.X + orientation.Y + orientation.Z + orientation.W) || orientation.LengthSquared() < 1e-12f)
            throw new ArgumentException($"Box orientation must be a finite non-zero rotation, got {orientation}");
        orientation = Quaternion.Normalize(orientation);
        var prim = SupportPrimitives.CreateBox(halfExtents.ToJ());
        var pos = center.ToJ();
        // The tree is searched with an axis-aligned box, so it has to enclose the turned one; a
        // smaller box would lose matches near the corners.
        var bounds = new Bounds { Center = center, Extents = RotatedExtents(halfExtents, orientation) };
        var box = new JBoundingBox(bounds.Min.ToJ(), bounds.Max.ToJ());
        Collect(ref prim, orientation.ToJ(), pos, box, layerMask, includeTriggers);
    }

    /// <summary>
    /// Half-size of the axis-aligned box around a turned box: each world axis adds up the absolute
    /// share of the three local half-edges. Half (2, 1, 1) turned 90° about Y gives (1, 1, 2),
    /// since local X now lies along Z.
    /// </summary>
    private static Vector3 RotatedExtents(Vector3 half, Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }

    private void Collect<T>(ref T primitive, JQuaternion orientation, JVector position, JBoundingBox box, int layerMask, bool includeTriggers)
        where T : struct, ISupportMappable
    {
        queryCandidates.Clear();
        jitter.DynamicTree.Query(queryCandidates, in box);
        foreach (var proxy in queryCandidates)
        {
            if (proxy is not IColliderShape s) continue;
            var c = s.Collider;
            if (!Accepts(c, layerMask, includeTriggers) || c.shape is null) continue;
            var body = c.host!.Jitter;
            var shape = c.shape;
            // Overlapping bounds are not yet a touch: a tiny shape at (0.9, 0.9, 0.9) lies inside
            // the bounds of a unit sphere at the origin, but about 1.56 from its centre. The query
            // shape has its own pose; the collider's shape uses its body's.
            if (NarrowPhase.Overlap(primitive, shape, orientation, body.Orientation, position, body.Position)) queryResults.Add(c);
        }
        queryCandidates.Clear();
        // The tree's order depends on how worker threads rebuilt it; the colliders' ids do not,
        // so callers (and a results array too short for every match) see the same order each run.
        if (queryResults.Count > 1) queryResults.Sort(ById);
    }

    private static void RequireFinite(Vector3 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"{what} must be finite, got {v}");
    }
}
