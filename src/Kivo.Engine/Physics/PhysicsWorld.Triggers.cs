using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Kivo.Engine.Core;

namespace Kivo.Engine.Physics;

// Triggers: Jitter2 has no trigger volumes, and the pair filter keeps trigger shapes out of the
// solver. After each step every trigger collider asks the broad phase (the dynamic tree) which
// shapes its box touches, tests each candidate exactly (narrow-phase overlap), and the pair set
// is compared with the previous step's to produce entered / stayed / exited.
public sealed partial class PhysicsWorld
{
    private enum TriggerKind : byte
    {
        Entered,
        Stayed,
        Exited,
    }

    private struct TriggerPair
    {
        public Collider A;
        public Collider B;
        /// <summary>
        /// The step that last confirmed the overlap; a pair left with an older stamp after the
        /// search has ended.
        /// </summary>
        public int Stamp;
        /// <summary>
        /// Fresh for each new pair, so an event queued for an ended pair cannot match a later pair
        /// of the same two colliders.
        /// </summary>
        public int Generation;

        /// <summary>Which sides have heard the enter (1 = A, 2 = B).</summary>
        public byte Told;
    }

    private readonly record struct TriggerEvent(Collider A, Collider B, long Key, int Generation, TriggerKind Kind);

    private readonly List<Collider> triggers = new();
    /// <summary>
    /// Keyed by PairKey, which orders the two ids, so a pair has one entry whichever side finds it;
    /// A is the trigger that found it first.
    /// </summary>
    private readonly Dictionary<long, TriggerPair> triggerPairs = new();
    private readonly List<TriggerEvent> triggerEvents = new();
    private readonly List<IDynamicTreeProxy> triggerCandidates = new();
    private readonly List<long> staleTriggerKeys = new();
    private int triggerStamp;
    private int triggerGeneration;

    private void AddTrigger(Collider c)
    {
        if (c.triggerSlot >= 0) return;
        c.triggerSlot = triggers.Count;
        triggers.Add(c);
    }

    /// <summary>
    /// Moves the last trigger into the freed slot, so list order is not kept. Pairs are left alone,
    /// so a collider detached and attached again between steps does not exit and re-enter.
    /// </summary>
    private void RemoveTrigger(Collider c)
    {
        var i = c.triggerSlot;
        if (i < 0) return;
        var last = triggers.Count - 1;
        if (i != last)
        {
            triggers[i] = triggers[last];
            triggers[i].triggerSlot = i;
        }
        triggers.RemoveAt(last);
        c.triggerSlot = -1;
    }

    private void UpdateTriggers()
    {
        // Pairs left over after the last trigger has gone still need the sweep below to produce
        // their exits.
        if (triggers.Count == 0 && triggerPairs.Count == 0) return;
        var stamp = ++triggerStamp;
        var tree = jitter.DynamicTree;
        for (var i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            var shape = t.shape;
            if (shape is null) continue;
            var box = shape.WorldBoundingBox;
            triggerCandidates.Clear();
            tree.Query(triggerCandidates, in box);
            for (var k = 0; k < triggerCandidates.Count; k++)
            {
                if (triggerCandidates[k] is not IColliderShape os) continue;
                var o = os.Collider;
                if (ReferenceEquals(o, t) || o.shape is null) continue;
                var key = PairKey(t.id, o.id);
                ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(triggerPairs, key);
                var known = !Unsafe.IsNullRef(ref pair);
                if (known && pair.Stamp == stamp) continue; // both were triggers: already seen from the other side
                // A known pair that fails here keeps its old stamp, so a layer change or a new
                // ignore ends it just as parting does.
                if (!MayInteract(t, o) || !Overlaps(t, o)) continue;
                if (known)
                {
                    pair.Stamp = stamp;
                    triggerEvents.Add(new TriggerEvent(pair.A, pair.B, key, pair.Generation, TriggerKind.Stayed));
                }
                else
                {
                    var generation = ++triggerGeneration;
                    triggerPairs.Add(key, new TriggerPair { A = t, B = o, Stamp = stamp, Generation = generation });
                    t.triggerPairs++;
                    o.triggerPairs++;
                    triggerEvents.Add(new TriggerEvent(t, o, key, generation, TriggerKind.Entered));
                }
            }
        }
        triggerCandidates.Clear();

        staleTriggerKeys.Clear();
        // With stamp 42, a pair still at 41 was not confirmed in this step and exits.
        foreach (var (key, pair) in triggerPairs)
            if (pair.Stamp != stamp) staleTriggerKeys.Add(key);
        foreach (var key in staleTriggerKeys)
        {
            triggerPairs.Remove(key, out var pair);
            pair.A.triggerPairs--;
            pair.B.triggerPairs--;
            triggerEvents.Add(new TriggerEvent(pair.A, pair.B, key, pair.Generation, TriggerKind.Exited));
        }
        staleTriggerKeys.Clear();
    }

    private static bool Overlaps(Collider a, Collider b)
    {
        // Relies on the caller: UpdateTriggers has checked both shapes, and MayInteract has
        // refused colliders without a host.
        var sa = a.shape!;
        var sb = b.shape!;
        var ja = a.host!.Jitter;
        var jb = b.host!.Jitter;
        return NarrowPhase.Overlap(sa, sb, ja.Orientation, jb.Orientation, ja.Position, jb.Position);
    }

    // The broad phase's tree hands out candidates in an order that depends on how worker threads
    // rebuilt it, and the pair table's order on its history; callbacks go out by the colliders'
    // ids instead (enters and stays first, then exits), the same order every time.
    private static readonly Comparison<TriggerEvent> ByKindAndColliders = static (x, y) =>
    {
        var kind = (x.Kind == TriggerKind.Exited).CompareTo(y.Kind == TriggerKind.Exited);
        if (kind != 0) return kind;
        return x.A.id != y.A.id ? x.A.id.CompareTo(y.A.id) : x.B.id.CompareTo(y.B.id);
    };

    private void DispatchTriggers()
    {
        if (triggerEvents.Count > 1) triggerEvents.Sort(ByKindAndColliders);
        // Callbacks may remove colliders (delivering their exits at once); later events of a pair
        // that is gone are skipped.
        for (var i = 0; i < triggerEvents.Count; i++)
        {
            var e = triggerEvents[i];
            if (e.Kind == TriggerKind.Exited)
            {
                DeliverTrigger(e.A, e.B, e.Kind);
                DeliverTrigger(e.B, e.A, e.Kind);
                continue;
            }
            if (!MarkTold(e, 1)) continue;
            DeliverTrigger(e.A, e.B, e.Kind);
            if (!MarkTold(e, 2)) continue;
            DeliverTrigger(e.B, e.A, e.Kind);
        }
        triggerEvents.Clear();
    }

    /// <summary>False when the pair ended meanwhile; otherwise notes that this side is being told.</summary>
    private bool MarkTold(in TriggerEvent e, byte side)
    {
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(triggerPairs, e.Key);
        if (Unsafe.IsNullRef(ref pair) || pair.Generation != e.Generation) return false;
        pair.Told |= side;
        return true;
    }

    /// <summary>A collider leaves the simulation: every trigger pair it is in ends now, with exits to both sides.</summary>
    private void ExitAllPairs(Collider c)
    {
        var count = c.triggerPairs;
        if (count <= 0) return;
        var keys = ArrayPool<long>.Shared.Rent(count);
        try
        {
            var n = 0;
            foreach (var (key, pair) in triggerPairs)
                if ((ReferenceEquals(pair.A, c) || ReferenceEquals(pair.B, c)) && n < keys.Length) keys[n++] = key;
            // By pair (the colliders' ids), not by the table's history.
            Array.Sort(keys, 0, n);
            for (var i = 0; i < n; i++)
            {
                if (!triggerPairs.Remove(keys[i], out var pair)) continue;
                pair.A.triggerPairs--;
                pair.B.triggerPairs--;
                // A side whose enter is still queued hears it first, so each side sees enter, then exit.
                if ((pair.Told & 1) == 0) DeliverTrigger(pair.A, pair.B, TriggerKind.Entered);
                DeliverTrigger(pair.A, pair.B, TriggerKind.Exited);
                if ((pair.Told & 2) == 0) DeliverTrigger(pair.B, pair.A, TriggerKind.Entered);
                DeliverTrigger(pair.B, pair.A, TriggerKind.Exited);
            }
        }
        finally
        {
            ArrayPool<long>.Shared.Return(keys);
        }
    }

    private void DeliverTrigger(Collider self, Collider other, TriggerKind kind)
    {
        if (self.owner is null) return;
        var obj = self.Owner;
        DeliverTriggerTo(obj, other, kind);
        // The rigidbody's object hears the event too, unless it is the collider's own object. A
        // detached collider has no host, so only its own object is told.
        var bodyObject = self.host?.Component?.owner;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, obj)) DeliverTriggerTo(bodyObject, other, kind);
    }

    private void DeliverTriggerTo(SceneObject obj, Collider other, TriggerKind kind)
    {
        var components = obj.components;
        // Fixed before the loop, so components a callback appends do not hear this event; the
        // second bound covers a list that shrinks.
        var n = components.Count;
        for (var i = 0; i < n && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.live || b.destroyed || b is Collider || b is Rigidbody || b is CharacterJoint) continue;
            // Caught per behaviour, so one that throws does not keep the event from the rest.
            try
            {
                switch (kind)
                {
                    case TriggerKind.Entered: b.OnTriggerEntered(other); break;
                    case TriggerKind.Stayed: b.OnTriggerStayed(other); break;
                    default: b.OnTriggerExited(other); break;
                }
            }
            catch (Exception e)
            {
                World.ReportCallbackError(e, b, kind switch
                {
                    TriggerKind.Entered => nameof(Behaviour.OnTriggerEntered),
                    TriggerKind.Stayed => nameof(Behaviour.OnTriggerStayed),
                    _ => nameof(Behaviour.OnTriggerExited),
                });
            }
        }
    }
}
