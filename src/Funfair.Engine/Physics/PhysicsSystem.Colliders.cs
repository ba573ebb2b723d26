/*
 * Brings colliders into the physics world and takes them out again. Register goes one of three
 * ways: a trigger gets a loose shape and a slot in `triggers`, a collider under a live rigid body
 * joins that body through Rebuild, and the rest get a static body of their own. Unregister undoes
 * whichever way was taken. Shape ids lead back to colliders through `shapeOwners`, which the
 * contact counting depends on, so ForgetShapes ends a collider's arbiters before it drops the ids.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;

namespace Funfair.Engine;

internal static partial class PhysicsSystem
{
    internal static void Register(Collider c)
    {
        if (c.registered || c.IsDestroyed) return;
        c.registered = true;
        if (c.IsTrigger)
        {
            c.triggerBody = c.SceneObject.GetComponentInParent<Rigidbody>();
            BuildTriggerShape(c);
            c.triggerSlot = triggers.Count;
            triggers.Add(c);
            return;
        }
        var rb = FindHost(c);
        if (rb != null)
        {
            // No shapes are made here: Rebuild makes them for the whole `colliders` list, so the
            // collider must be in it first.
            c.host = rb;
            rb.colliders.Add(c);
            Rebuild(rb);
            return;
        }
        BuildStatic(c);
    }

    internal static void Unregister(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        // The branch follows what registration recorded, not IsTrigger, so the right state is
        // undone even if that flag has changed since.
        if (c.triggerSlot >= 0)
        {
            RemoveSlot(triggers, c.triggerSlot, static (x, i) => x.triggerSlot = i);
            c.triggerSlot = -1;
            c.triggerShape = null;
            c.triggerBody = null;
        }
        else if (c.host != null)
        {
            var rb = c.host;
            c.host = null;
            rb.colliders.Remove(c);
            // Rebuild forgets only shapes of colliders still in the list, so this one's go here,
            // and not quietly: its touches end now.
            ForgetShapes(c);
            if (rb.body != null) Rebuild(rb);
        }
        else
        {
            ForgetShapes(c);
            if (c.staticBody != null) { World.Remove(c.staticBody); c.staticBody = null; }
            if (c.staticSlot >= 0) { RemoveSlot(statics, c.staticSlot, static (x, i) => x.staticSlot = i); c.staticSlot = -1; }
        }
        EndPairsOf(c);
    }

    internal static void Reregister(Collider c)
    {
        Unregister(c);
        if (c.IsActiveAndEnabled) Register(c);
    }

    /// <summary>
    /// The nearest Rigidbody upward decides, even without a body: the result is then null and the
    /// collider becomes static until AddBody collects it.
    /// </summary>
    static Rigidbody? FindHost(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb != null) return rb.body != null ? rb : null;
        }
        return null;
    }

    /// <summary>
    /// Fills the gap with the last entry: of 5 entries, removing slot 1 moves entry 4 there and
    /// `setSlot` stores 1 in it. Order is not kept, so PushTransforms steps its index back after a
    /// Reregister.
    /// </summary>
    static void RemoveSlot(List<Collider> list, int slot, Action<Collider, int> setSlot)
    {
        int last = list.Count - 1;
        if (slot != last) { list[slot] = list[last]; setSlot(list[slot], slot); }
        list.RemoveAt(last);
    }

    /// <summary>
    /// Takes a collider's shapes out of the books. <paramref name="quiet"/>: they are about to be rebuilt, so touches
    /// they end are held until after the next step instead of ending at once.
    /// </summary>
    static void ForgetShapes(Collider c, bool quiet = false)
    {
        if (c.shapes.Count == 0) return;
        // Removing shapes drops their arbiters without an end event: end them here, so the counts stay true.
        if (liveArbiters.Count > 0)
        {
            endedArbiters.Clear();
            foreach (var key in liveArbiters)
                if (OwnedBy(key.Item1, c) || OwnedBy(key.Item2, c)) endedArbiters.Add(key);
            foreach (var key in endedArbiters)
            {
                liveArbiters.Remove(key);
                EndArbiter(key.Item1, key.Item2, Vector3.Zero, quiet);
            }
            endedArbiters.Clear();
        }
        // Only now may the ids go: OwnedBy and EndArbiter above look both colliders up by them.
        foreach (var s in c.shapes) shapeOwners.Remove(s.ShapeId);
        c.shapes.Clear();
    }

    static bool OwnedBy(ulong shapeId, Collider c) => shapeOwners.TryGetValue(shapeId, out var owner) && owner == c;

    static readonly List<(ulong, ulong)> endedArbiters = new();
    /// <summary>
    /// Set when a quiet end brings a pair's count to zero; the pair stays in `contactPairs` until
    /// the step has run.
    /// </summary>
    static bool heldPairs;

    /// <summary>Touches held over a rebuild that did not begin again in the step end now.</summary>
    static void EndHeldPairs()
    {
        if (!heldPairs) return;
        heldPairs = false;
        endedPairs.Clear();
        // A touch that began again during the step has its count back at 1 and goes on without any
        // event.
        foreach (var kv in contactPairs)
            if (kv.Value.Count <= 0) endedPairs.Add(kv.Key);
        foreach (var key in endedPairs)
        {
            var p = contactPairs[key];
            contactPairs.Remove(key);
            events.Add(new PendingEvent { Kind = EventKind.ContactExit, A = p.A, B = p.B });
        }
        endedPairs.Clear();
    }

    static void BuildStatic(Collider c)
    {
        var t = c.Transform;
        c.shapes.Clear();
        c.CreateShapes(c.shapes, t.Position, t.Rotation, forDynamic: false);
        var body = World.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Position = J(t.Position);
        body.Orientation = J(t.Rotation);
        body.Tag = c;
        foreach (var s in c.shapes) shapeOwners[s.ShapeId] = c;
        if (c.shapes.Count > 0) body.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);
        body.BeginCollide += onBegin;
        body.EndCollide += onEnd;
        c.staticBody = body;
        // PushTransforms compares these two: a new version moves the body, a new scale registers
        // the collider afresh.
        c.trackedVersion = t.Version;
        c.trackedScale = t.LossyScale;
        if (c.staticSlot < 0) { c.staticSlot = statics.Count; statics.Add(c); }
    }

    static void BuildTriggerShape(Collider c)
    {
        var t = c.Transform;
        scratchShapes.Clear();
        c.CreateShapes(scratchShapes, t.Position, t.Rotation, forDynamic: true);
        // Only the first shape is kept, and it joins no body; without one the trigger has a null
        // shape.
        c.triggerShape = scratchShapes.Count > 0 ? scratchShapes[0] : null;
        scratchShapes.Clear();
        c.trackedScale = t.LossyScale;
    }
}
