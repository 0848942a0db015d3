using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Kivo.Engine.Physics;

// The broad phase keeps a set of shape pairs whose boxes overlap, and the solver looks at every one
// of them each step. A crowd of zombies standing among corpses they ignore makes thousands of such
// pairs that can never touch, so pairs that cannot make a contact stay out of the set: triggers
// (they have their own overlap tests) and layers the matrix keeps apart. The set only judges a
// pair when it is first found, so whenever a collider changes layer or the matrix changes, the
// shapes concerned are put back into the broad phase and judged again. (Motion type is left to the
// per-step filter: judging it here would mean re-inserting every piece of a burst that turns dynamic.)
public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsBody> refilterBodies = new();
    private readonly List<RigidBodyShape> refilterShapes = new();
    private int treeFilterVersion = -1;

    /// <summary>Whether the broad phase should keep the pair at all. Called from worker threads too.</summary>
    private bool MayPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (!JWorld.DefaultDynamicTreeFilter(proxyA, proxyB)) return false;
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
        var a = sa.Collider;
        var b = sb.Collider;
        if (a.IsTrigger || b.IsTrigger) return false;
        return Layers.Collides(a.Owner.Layer, b.Owner.Layer);
    }

    /// <summary>The matrix changed (or the filter is new): every pair is judged again.</summary>
    private void RefreshTreeFilter()
    {
        if (treeFilterVersion == Layers.Version) return;
        treeFilterVersion = Layers.Version;
        // A new delegate each time: setting the filter is what makes the tree rebuild its pairs.
        jitter.DynamicTree.Filter = (a, b) => MayPair(a, b);
    }

    /// <summary>The body's shapes are judged again before the next step (a collider changed layer).</summary>
    internal void QueueRefilter(PhysicsBody body)
    {
        if (body.RefilterQueued || body.Colliders.Count == 0) return;
        body.RefilterQueued = true;
        refilterBodies.Add(body);
    }

    private void RefilterQueued()
    {
        for (var i = 0; i < refilterBodies.Count; i++)
        {
            var body = refilterBodies[i];
            body.RefilterQueued = false;
            if (body.Index < 0 || !body.Jitter.IsValid) continue;
            refilterShapes.Clear();
            foreach (var c in body.Colliders)
                if (c.shape is not null && !c.IsTrigger) refilterShapes.Add(c.shape);
            foreach (var shape in refilterShapes) Reinsert(body, shape);
        }
        refilterBodies.Clear();
        refilterShapes.Clear();
    }

    private static void Reinsert(PhysicsBody body, RigidBodyShape shape)
    {
        body.Jitter.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        body.Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
    }
}
