/*
 * Finds what overlaps each trigger collider and turns changes into queued enter and exit events;
 * no handler is called here. UpdateTriggers tests triggers against the bodies' shapes in the
 * world's tree, then TriggersAgainstTriggers tests them against each other, and both stamp the
 * pairs they find in triggerPairs. Only after both have run can pairs with an older stamp be swept
 * out as ended. EndPairsOf ends a single collider's trigger and contact pairs at once, outside
 * that sweep.
 */
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Funfair.Engine;

internal static partial class PhysicsSystem
{
    // Triggers: pairs seen this step, stamped; a pair whose stamp is old has ended.
    struct TriggerPair { public Collider Trigger, Other; public int Stamp; }
    /// <summary>
    /// Keyed by PairKey, which puts the smaller id in the high half, so ids 7 and 3 give the same
    /// key in either order.
    /// </summary>
    static readonly Dictionary<long, TriggerPair> triggerPairs = new();
    static readonly List<long> endedPairs = new();
    /// <summary>
    /// Filled by ProxySink, which holds no state itself, so it must be cleared before each query.
    /// </summary>
    static readonly List<IDynamicTreeProxy> treeHits = new();
    static int stamp;

    struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => treeHits.Add(item);
    }

    internal static bool TriggerPose(Collider c, out JVector position, out JQuaternion orientation)
    {
        var t = c.Transform;
        // The shape has the scale built in, so a changed scale needs a new shape before the pose
        // is used.
        if (t.LossyScale != c.trackedScale) BuildTriggerShape(c);
        position = J(t.Position);
        orientation = J(t.Rotation);
        return c.triggerShape != null;
    }

    static void UpdateTriggers()
    {
        // A pair stamped 41 and not found again in step 42 still holds 41, which marks it as
        // ended.
        stamp++;
        for (int i = 0; i < triggers.Count; i++)
        {
            var trig = triggers[i];
            if (!TriggerPose(trig, out var tp, out var tq)) continue;
            var shape = trig.triggerShape!;
            shape.CalculateBoundingBox(in tq, in tp, out var box);
            treeHits.Clear();
            var sink = new ProxySink();
            World.DynamicTree.Query(ref sink, in box);
            var trigHost = trig.triggerBody;
            for (int h = 0; h < treeHits.Count; h++)
            {
                // The tree compares only bounding boxes, so hits are candidates until the narrow
                // phase confirms them.
                if (treeHits[h] is not RigidBodyShape other) continue;
                if (trigHost == null && other.RigidBody.MotionType == MotionType.Static) continue;   // two static things never meet
                if (!shapeOwners.TryGetValue(other.ShapeId, out var oc)) continue;
                // A trigger ignores the colliders of the body it rides on.
                if (oc.host != null && oc.host == trigHost) continue;
                if (oc.host == null && trigHost == null) continue;   // two static things never meet
                long key = PairKey(trig, oc);
                // An overlapping pair that becomes ignored is no longer stamped, so the sweep
                // below gives it an exit.
                if (ignoredPairs.Count > 0 && ignoredPairs.Contains(key)) continue;
                // This ref points into the dictionary's own storage: add or remove nothing while
                // it is still in use.
                ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(triggerPairs, key, out bool existed);
                // A collider can own several shapes; one overlapping shape is enough for the step.
                if (existed && pair.Stamp == stamp) continue;
                var ob = other.RigidBody;
                var op = ob.Position;
                var oq = ob.Orientation;
                bool overlap = NarrowPhase.Overlap(in shape, in other, in tq, in oq, in tp, in op);
                if (!overlap)
                {
                    // Takes back the entry just added by the lookup, or the sweep would report an
                    // exit with no enter. An existing pair stays, since another shape of the same
                    // collider may still overlap.
                    if (!existed) triggerPairs.Remove(key);
                    continue;
                }
                if (!existed)
                {
                    pair.Trigger = trig;
                    pair.Other = oc;
                    events.Add(new PendingEvent { Kind = EventKind.TriggerEnter, A = trig, B = oc });
                }
                pair.Stamp = stamp;
            }
        }
        TriggersAgainstTriggers();
        endedPairs.Clear();
        foreach (var kv in triggerPairs)
            if (kv.Value.Stamp != stamp) endedPairs.Add(kv.Key);
        foreach (var key in endedPairs)
        {
            var p = triggerPairs[key];
            triggerPairs.Remove(key);
            events.Add(new PendingEvent { Kind = EventKind.TriggerExit, A = p.Trigger, B = p.Other });
        }
    }

    /// <summary>Two triggers meet when at least one rides on a rigid body (and not the same one).</summary>
    static void TriggersAgainstTriggers()
    {
        int n = triggers.Count;
        for (int i = 0; i < n; i++)
        {
            var a = triggers[i];
            // Relies on UpdateTriggers having posed every trigger first, which builds shapes for
            // the current scale.
            if (a.triggerShape == null) continue;
            // Starting at i + 1 meets each pair once, so no check for an earlier stamp is needed
            // here.
            for (int k = i + 1; k < n; k++)
            {
                var b = triggers[k];
                if (b.triggerShape == null) continue;
                if (a.triggerBody == null && b.triggerBody == null) continue;
                // Both being null was ruled out above, so equality means one shared body.
                if (a.triggerBody == b.triggerBody) continue;
                TriggerPose(a, out var pa, out var qa);
                TriggerPose(b, out var pb, out var qb);
                var sa = a.triggerShape;
                var sb = b.triggerShape;
                sa.CalculateBoundingBox(in qa, in pa, out var boxA);
                sb.CalculateBoundingBox(in qb, in pb, out var boxB);
                if (JBoundingBox.Disjoint(in boxA, in boxB)) continue;
                if (!NarrowPhase.Overlap(in sa, in sb, in qa, in qb, in pa, in pb)) continue;
                long key = PairKey(a, b);
                if (ignoredPairs.Count > 0 && ignoredPairs.Contains(key)) continue;
                ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(triggerPairs, key, out bool existed);
                if (!existed)
                {
                    pair.Trigger = a;
                    pair.Other = b;
                    events.Add(new PendingEvent { Kind = EventKind.TriggerEnter, A = a, B = b });
                }
                pair.Stamp = stamp;
            }
        }
    }

    /// <summary>A collider leaving the physics ends its pairs (delivered with the next step's notifications).</summary>
    static void EndPairsOf(Collider c)
    {
        endedPairs.Clear();
        foreach (var kv in triggerPairs)
            if (kv.Value.Trigger == c || kv.Value.Other == c) endedPairs.Add(kv.Key);
        foreach (var key in endedPairs)
        {
            var p = triggerPairs[key];
            triggerPairs.Remove(key);
            events.Add(new PendingEvent { Kind = EventKind.TriggerExit, A = p.Trigger, B = p.Other });
        }
        // Trigger keys left in the list would be looked up in contactPairs below and could throw.
        endedPairs.Clear();
        foreach (var kv in contactPairs)
            if (kv.Value.A == c || kv.Value.B == c) endedPairs.Add(kv.Key);
        foreach (var key in endedPairs)
        {
            var p = contactPairs[key];
            contactPairs.Remove(key);
            events.Add(new PendingEvent { Kind = EventKind.ContactExit, A = p.A, B = p.B });
        }
        endedPairs.Clear();
    }
}
