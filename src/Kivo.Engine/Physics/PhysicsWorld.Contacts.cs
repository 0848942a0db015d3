using System.Numerics;
using Jitter2.Dynamics;
using Kivo.Engine.Core;

namespace Kivo.Engine.Physics;

// Solid contacts: Jitter2 raises BeginCollide (on the stepping thread, once per body) when a pair
// of shapes starts touching. We note the pair, its first contact point and both velocities before
// the solver runs, and after the step call OnCollided on both sides. Contacts that persist are not
// reported again; a pair that separates and touches again is reported again.
public sealed partial class PhysicsWorld
{
    private readonly record struct ContactEvent(Collider A, Collider B, Vector3 Point, Vector3 Normal, Vector3 VelocityA, Vector3 VelocityB);

    private readonly HashSet<ArbiterKey> seenArbiters = new();
    private Arbiter? lastBegun;
    private readonly Dictionary<ulong, Collider> collidersByShape = new();
    private readonly List<ContactEvent> contactEvents = new();

    private void OnBeginCollide(Arbiter arbiter)
    {
        // Raised once for each body of the pair, usually back to back.
        if (ReferenceEquals(arbiter, lastBegun)) return;
        lastBegun = arbiter;
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        if (!MayListen(body1) && !MayListen(body2)) return;
        ref var data = ref arbiter.Handle.Data;
        var key = data.Key;
        if (!seenArbiters.Add(key)) return;
        if (!collidersByShape.TryGetValue(key.Key1, out var a) || !collidersByShape.TryGetValue(key.Key2, out var b)) return;
        if (!ReferenceEquals(a.host?.Jitter, body1)) (a, b) = (b, a);
        var point = (body1.Position + data.Contact0.RelativePosition1).ToNumerics();
        var normal = data.Contact0.Normal.ToNumerics();
        contactEvents.Add(new ContactEvent(a, b, point, normal, body1.Velocity.ToNumerics(), body2.Velocity.ToNumerics()));
    }

    /// <summary>
    /// Whether any behaviour on the body's objects could hear of a contact, so that bursts of
    /// debris with no listeners cost nothing here. Cached until the number of components on those
    /// objects changes.
    /// </summary>
    private static bool MayListen(Jitter2.Dynamics.RigidBody jitterBody)
    {
        if (jitterBody.Tag is not PhysicsBody body) return false;
        var stamp = body.Component?.Owner.components.Count ?? 0;
        foreach (var c in body.Colliders) stamp += c.Owner.components.Count;
        if (stamp == body.ListenerStamp) return body.HasListeners;
        body.ListenerStamp = stamp;
        body.HasListeners = HasListener(body.Component?.owner) || body.Colliders.Exists(c => HasListener(c.owner));
        return body.HasListeners;
    }

    private static bool HasListener(SceneObject? obj)
    {
        if (obj is null) return false;
        foreach (var c in obj.components)
            if (c is Behaviour and not Collider and not Rigidbody and not CharacterJoint) return true;
        return false;
    }

    // Pairs begin in the order the narrow phase found them, which on worker threads changes from
    // run to run; callbacks go out by the colliders' ids instead, the same order every time.
    private static readonly Comparison<ContactEvent> ByColliders = static (x, y) =>
        x.A.id != y.A.id ? x.A.id.CompareTo(y.A.id) : x.B.id.CompareTo(y.B.id);

    private void DispatchCollisions()
    {
        if (contactEvents.Count > 1) contactEvents.Sort(ByColliders);
        for (var i = 0; i < contactEvents.Count; i++)
        {
            var e = contactEvents[i];
            if (e.A.host is null || e.B.host is null) continue;
            // The solver's normal pushes B away from A.
            DeliverCollision(e.A, e.B, e.Point, -e.Normal, e.VelocityB - e.VelocityA);
            if (e.A.host is null || e.B.host is null) continue;
            DeliverCollision(e.B, e.A, e.Point, e.Normal, e.VelocityA - e.VelocityB);
        }
        contactEvents.Clear();
    }

    private void DeliverCollision(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relative)
    {
        Collision? collision = null;
        var obj = self.Owner;
        DeliverCollisionTo(obj, self, other, point, normal, relative, ref collision);
        var bodyObject = self.host?.Component?.owner;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, obj)) DeliverCollisionTo(bodyObject, self, other, point, normal, relative, ref collision);
    }

    private void DeliverCollisionTo(SceneObject obj, Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relative, ref Collision? collision)
    {
        var components = obj.components;
        var n = components.Count;
        for (var i = 0; i < n && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.live || b.destroyed || b is Collider || b is Rigidbody || b is CharacterJoint) continue;
            collision ??= new Collision { This = self, Other = other, Point = point, Normal = normal, RelativeVelocity = relative };
            try
            {
                b.OnCollided(collision);
            }
            catch (Exception e)
            {
                World.ReportCallbackError(e, b, nameof(Behaviour.OnCollided));
            }
        }
    }
}
