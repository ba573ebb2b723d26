using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Funfair.Engine;

/// <summary>
/// The physics world behind the components; stepped by the frame loop. Bodies, static colliders, triggers and
/// joints register here when their objects become active and leave when they go.
/// </summary>
internal static class PhysicsSystem
{
    internal static JWorld World = null!;
    internal static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);
    internal static Vector3 gravity = DefaultGravity;
    internal static int substeps = 1;

    static readonly List<Rigidbody> bodies = new();
    static readonly List<Collider> statics = new();
    static readonly List<Collider> triggers = new();
    internal static readonly List<HingeJoint> joints = new();
    internal static readonly Dictionary<ulong, Collider> shapeOwners = new();
    static readonly HashSet<long> ignoredPairs = new();
    internal static readonly HashSet<(ulong, ulong)> jointPairs = new();

    // Triggers: pairs seen this step, stamped; a pair whose stamp is old has ended.
    struct TriggerPair { public Collider Trigger, Other; public int Stamp; }
    static readonly Dictionary<long, TriggerPair> triggerPairs = new();
    static readonly List<long> endedPairs = new();
    static readonly List<IDynamicTreeProxy> treeHits = new();
    static int stamp;

    // Contacts: arbiters (shape pairs) counted per pair of colliders.
    struct ContactPair { public Collider A, B; public int Count; }
    static readonly Dictionary<long, ContactPair> contactPairs = new();
    static readonly HashSet<(ulong, ulong)> liveArbiters = new();

    enum EventKind { TriggerEnter, TriggerExit, ContactEnter, ContactExit }
    struct PendingEvent { public EventKind Kind; public Collider A, B; public Vector3 Point, Normal, RelativeVelocity; }
    static readonly List<PendingEvent> events = new();
    static bool delivering;

    static readonly Action<Arbiter> onBegin = OnBeginCollide, onEnd = OnEndCollide;
    static readonly JWorld.WorldStep onPostSubStep = OnPostSubStep;
    static readonly List<RigidBodyShape> scratchShapes = new();

    static PhysicsSystem() => Reset();

    internal static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.id, b.id), hi = Math.Max(a.id, b.id);
        return ((long)lo << 32) | (uint)hi;
    }

    // ---- world ----

    /// <summary>Starts a new world; components still live move into it.</summary>
    internal static void Reset()
    {
        gravity = DefaultGravity;
        substeps = 1;
        var liveBodies = bodies.ToArray();
        var liveColliders = new List<Collider>(statics);
        liveColliders.AddRange(triggers);
        foreach (var rb in liveBodies) liveColliders.AddRange(rb.colliders);
        var liveJoints = joints.ToArray();
        foreach (var j in liveJoints) j.Forget();
        foreach (var rb in liveBodies) { rb.body = null; rb.bodySlot = -1; rb.colliders.Clear(); }
        foreach (var c in liveColliders)
        {
            c.registered = false;
            c.host = null;
            c.staticBody = null;
            c.triggerShape = null;
            c.triggerBody = null;
            c.shapes.Clear();
            c.triggerSlot = c.staticSlot = -1;
        }

        World?.Dispose();
        World = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = J(gravity),
            SubstepCount = substeps,
        };
        World.NarrowPhaseFilter = new PairFilter(World.NarrowPhaseFilter);
        World.PostSubStep += onPostSubStep;
        bodies.Clear(); statics.Clear(); triggers.Clear(); joints.Clear();
        shapeOwners.Clear(); jointPairs.Clear(); liveArbiters.Clear();
        // Touches end with the old world (the new one begins them afresh); trigger pairs carry over, so an
        // overlap that goes on is not entered twice. Nothing is owed to destroyed colliders.
        foreach (var p in contactPairs.Values)
            events.Add(new PendingEvent { Kind = EventKind.ContactExit, A = p.A, B = p.B });
        contactPairs.Clear();
        events.RemoveAll(static e => e.A.IsDestroyed || e.B.IsDestroyed);
        endedPairs.Clear();
        foreach (var kv in triggerPairs)
            if (kv.Value.Trigger.IsDestroyed || kv.Value.Other.IsDestroyed) endedPairs.Add(kv.Key);
        foreach (var key in endedPairs) triggerPairs.Remove(key);
        endedPairs.Clear();
        delivering = false;

        foreach (var rb in liveBodies) if (rb.IsActiveAndEnabled) AddBody(rb);
        foreach (var c in liveColliders) if (c.IsActiveAndEnabled && !c.registered) Register(c);
        foreach (var j in liveJoints) if (j.IsActiveAndEnabled) joints.Add(j);
    }

    internal static void SetGravity(Vector3 g)
    {
        gravity = g;
        World.Gravity = J(g);
        foreach (var rb in bodies) rb.body?.SetActivationState(true);
    }

    internal static void SetSubsteps(int n)
    {
        substeps = Math.Max(1, n);
        World.SubstepCount = substeps;
    }

    /// <summary>Keeps the engine's default contact filtering and adds ignored pairs and jointed bodies.</summary>
    sealed class PairFilter(INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (ignoredPairs.Count > 0 && shapeOwners.TryGetValue(shapeA.ShapeId, out var a) && shapeOwners.TryGetValue(shapeB.ShapeId, out var b)
                && ignoredPairs.Contains(PairKey(a, b))) return false;
            if (jointPairs.Count > 0)
            {
                ulong ia = shapeA.RigidBody.RigidBodyId, ib = shapeB.RigidBody.RigidBodyId;
                if (jointPairs.Contains((Math.Min(ia, ib), Math.Max(ia, ib)))) return false;
            }
            return inner == null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }

    // ---- colliders ----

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

    static Rigidbody? FindHost(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb != null) return rb.body != null ? rb : null;
        }
        return null;
    }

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
        foreach (var s in c.shapes) shapeOwners.Remove(s.ShapeId);
        c.shapes.Clear();
    }

    static bool OwnedBy(ulong shapeId, Collider c) => shapeOwners.TryGetValue(shapeId, out var owner) && owner == c;

    static readonly List<(ulong, ulong)> endedArbiters = new();
    static bool heldPairs;

    /// <summary>Touches held over a rebuild that did not begin again in the step end now.</summary>
    static void EndHeldPairs()
    {
        if (!heldPairs) return;
        heldPairs = false;
        endedPairs.Clear();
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
        c.trackedVersion = t.Version;
        c.trackedScale = t.LossyScale;
        if (c.staticSlot < 0) { c.staticSlot = statics.Count; statics.Add(c); }
    }

    static void BuildTriggerShape(Collider c)
    {
        var t = c.Transform;
        scratchShapes.Clear();
        c.CreateShapes(scratchShapes, t.Position, t.Rotation, forDynamic: true);
        c.triggerShape = scratchShapes.Count > 0 ? scratchShapes[0] : null;
        scratchShapes.Clear();
        c.trackedScale = t.LossyScale;
    }

    // ---- rigid bodies ----

    internal static void AddBody(Rigidbody rb)
    {
        if (rb.body != null || rb.IsDestroyed) return;
        var body = World.CreateRigidBody();
        body.Tag = rb;
        body.BeginCollide += onBegin;
        body.EndCollide += onEnd;
        rb.body = body;
        rb.bodySlot = bodies.Count;
        bodies.Add(rb);

        // Colliders below that are not under a nearer rigid body join this one (static ones are rebuilt).
        var found = new List<Collider>();
        CollectColliders(rb.Transform, rb, found);
        foreach (var c in found)
        {
            if (c.IsTrigger)
            {
                // A trigger registered before its body rides on it from now on.
                if (c.registered) c.triggerBody = rb;
                continue;
            }
            if (c.registered) Unregister(c);
            c.registered = true;
            c.host = rb;
            rb.colliders.Add(c);
        }
        Rebuild(rb);
        body.Velocity = J(rb.PendingVelocity);
        body.AngularVelocity = J(rb.PendingAngularVelocity);
    }

    static void CollectColliders(Transform t, Rigidbody rb, List<Collider> into)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        foreach (var comp in obj.components)
        {
            if (comp is Rigidbody other && other != rb) return;
        }
        foreach (var comp in obj.components)
            if (comp is Collider c && c.IsActiveAndEnabled) into.Add(c);
        foreach (var child in t.children) CollectColliders(child, rb, into);
    }

    internal static void RemoveBody(Rigidbody rb)
    {
        if (rb.body == null) return;
        foreach (var j in joints) if (j.Uses(rb)) j.Detach();
        var cols = rb.colliders.ToArray();
        rb.colliders.Clear();
        foreach (var c in cols)
        {
            ForgetShapes(c);
            c.registered = false;
            c.host = null;
            EndPairsOf(c);
        }
        World.Remove(rb.body);
        rb.body = null;
        int slot = rb.bodySlot, last = bodies.Count - 1;
        if (slot >= 0)
        {
            if (slot != last) { bodies[slot] = bodies[last]; bodies[slot].bodySlot = slot; }
            bodies.RemoveAt(last);
        }
        rb.bodySlot = -1;
        // Colliders left on active objects fall back to a parent body or to static (not those going down with it).
        foreach (var c in cols)
            if (c.IsActiveAndEnabled && c.SceneObject.ActiveInHierarchy) Register(c);
    }


    /// <summary>Rebuilds the body's shapes, centre of mass, mass and motion from its colliders and settings.</summary>
    internal static void Rebuild(Rigidbody rb)
    {
        var body = rb.body;
        if (body == null) return;
        var t = rb.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        foreach (var c in rb.colliders) ForgetShapes(c, quiet: true);
        body.ClearShapes(MassInertiaUpdateMode.Preserve);

        bool dynamic = !rb.IsKinematic;
        Vector3 com = rb.CenterOfMassSetting;
        if (!rb.CenterOfMassSet)
        {
            // Volume-weighted centre of the colliders, in the transform's frame.
            scratchShapes.Clear();
            foreach (var c in rb.colliders) c.CreateShapes(scratchShapes, pos, rot, dynamic);
            float total = 0f;
            var sum = Vector3.Zero;
            foreach (var s in scratchShapes)
            {
                if (s is TriangleShape) continue;
                s.CalculateMassInertia(out _, out var sc, out var m);
                if (!(m > 0f) || !float.IsFinite(m)) continue;
                total += m;
                sum += V(sc) * m;
            }
            scratchShapes.Clear();
            com = total > 0f ? sum / total : Vector3.Zero;
        }
        rb.com = com;
        var origin = pos + Vector3.Transform(com, rot);
        foreach (var c in rb.colliders)
        {
            c.CreateShapes(c.shapes, origin, rot, dynamic);
            foreach (var s in c.shapes) shapeOwners[s.ShapeId] = c;
        }
        foreach (var c in rb.colliders)
            if (c.shapes.Count > 0) body.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);

        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Position = J(origin);
        body.Orientation = J(rot);
        body.AffectedByGravity = rb.UseGravity;
        body.AllowedMotion = Rigidbody.ToMotion(rb.Constraints);
        body.Damping = (0f, 0f);
        body.EnableCcd = dynamic && rb.ContinuousDetection;
        ApplyMass(rb);
        body.SetActivationState(true);
        rb.lastVersion = t.Version;
    }

    internal static void ApplyMass(Rigidbody rb)
    {
        var body = rb.body!;
        try { body.SetMassInertia(rb.Mass); }
        catch (Exception)
        {
            // Shapes without volume (triangles, nothing): a unit-sphere-like inertia scaled by the mass.
            var inertia = JSymmetricMatrix.Identity;
            var scaled = JSymmetricMatrix.Multiply(in inertia, rb.Mass * 0.4f);
            body.SetMassInertia(in scaled, rb.Mass);
        }
    }

    // ---- the step ----

    internal static void Step(float dt)
    {
        if (dt <= 0f) return;
        try
        {
            PushTransforms(dt);
            foreach (var j in joints) j.EnsureAttached();
            try
            {
                World.Step(dt, false);
            }
            catch (ArithmeticException e)
            {
                Log.Error($"physics step failed ({e.Message}); resetting the bodies that blew up");
                RecoverFromBlowUp();
            }
            EndHeldPairs();
            PullTransforms();
            UpdateTriggers();
        }
        catch (Exception e)
        {
            // The frame goes on; what was found so far is still delivered.
            Log.Error($"physics step failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
        Deliver();
    }

    static void PushTransforms(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.body!;
            var t = rb.Transform;
            if (t.Version != rb.lastVersion)
            {
                var rot = t.Rotation;
                var target = t.Position + Vector3.Transform(rb.com, rot);
                if (rb.IsKinematic) { rb.hasMovePosition = true; rb.movePosition = t.Position; rb.hasMoveRotation = true; rb.moveRotation = rot; }
                else
                {
                    body.Position = J(target);
                    if (Maths.Angle(Q(body.Orientation), rot) > 0.01f) body.Orientation = J(rot);
                    body.SetActivationState(true);
                    rb.hasPoses = false;   // a teleport is shown at once, not slid into
                }
                rb.lastVersion = t.Version;
            }
            if (rb.hasMovePosition || rb.hasMoveRotation)
            {
                var rot = rb.hasMoveRotation ? rb.moveRotation : Q(body.Orientation);
                if (rb.IsKinematic)
                {
                    rb.savedVelocity = V(body.Velocity);
                    rb.savedAngularVelocity = V(body.AngularVelocity);
                    rb.restoreVelocity = true;
                    if (rb.hasMovePosition)
                    {
                        var target = rb.movePosition + Vector3.Transform(rb.com, rot);
                        var delta = target - V(body.Position);
                        // A jump too far for one step is a teleport, not a shove.
                        if (delta.Length() > 5f) { body.Position = J(target); body.Velocity = JVector.Zero; }
                        else body.Velocity = J(delta / dt);
                    }
                    if (rb.hasMoveRotation)
                    {
                        var d = Quaternion.Normalize(rot * Quaternion.Conjugate(Q(body.Orientation)));
                        if (d.W < 0) d = -d;
                        float angle = 2f * MathF.Acos(Math.Clamp(d.W, -1f, 1f));
                        var axis = new Vector3(d.X, d.Y, d.Z);
                        float len = axis.Length();
                        body.AngularVelocity = len > 1e-6f ? J(axis / len * (angle / dt)) : JVector.Zero;
                    }
                    body.SetActivationState(true);
                }
                else
                {
                    if (rb.hasMovePosition) body.Position = J(rb.movePosition + Vector3.Transform(rb.com, rot));
                    if (rb.hasMoveRotation && Maths.Angle(Q(body.Orientation), rot) > 0.01f) body.Orientation = J(rot);
                    body.SetActivationState(true);
                }
                rb.hasMovePosition = rb.hasMoveRotation = false;
            }
        }
        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            var t = c.Transform;
            if (t.Version == c.trackedVersion || c.staticBody == null) continue;
            c.trackedVersion = t.Version;
            if (t.LossyScale != c.trackedScale) { Reregister(c); i--; continue; }
            c.staticBody.Position = J(t.Position);
            c.staticBody.Orientation = J(t.Rotation);
        }
    }

    static void PullTransforms()
    {
        // Parents first: writing a body's pose moves the transforms of bodies below it.
        int maxDepth = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            int d = 0;
            for (var t = rb.Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Rigidbody>() is { body: not null }) d++;
            rb.depth = d;
            if (d > maxDepth) maxDepth = d;
        }
        for (int depth = 0; depth <= maxDepth; depth++)
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                if (rb.depth == depth) PullTransform(rb);
            }
    }

    static void PullTransform(Rigidbody rb)
    {
        var body = rb.body!;
        if (rb.restoreVelocity)
        {
            body.Velocity = J(rb.savedVelocity);
            body.AngularVelocity = J(rb.savedAngularVelocity);
            rb.restoreVelocity = false;
        }
        if (!body.IsActive && rb.lastVersion == rb.Transform.Version)
        {
            // Asleep: show where it rests.
            rb.previousPosition = rb.currentPosition;
            rb.previousRotation = rb.currentRotation;
            return;
        }
        var rot = Q(body.Orientation);
        var pos = V(body.Position) - Vector3.Transform(rb.com, rot);
        if (!IsFinite(pos) || !float.IsFinite(rot.W) || !IsFinite(V(body.Velocity)))
        {
            // A blow-up that did not throw: never let it reach the scene.
            ResetBody(rb);
            return;
        }
        if (rb.Interpolate)
        {
            bool continued = rb.hasPoses && rb.lastVersion == rb.Transform.Version;
            rb.previousPosition = continued ? rb.currentPosition : pos;
            rb.previousRotation = continued ? rb.currentRotation : rot;
            rb.currentPosition = pos;
            rb.currentRotation = rot;
            rb.hasPoses = true;
        }
        rb.Transform.SetPositionAndRotation(pos, rot);
        rb.lastVersion = rb.Transform.Version;
    }

    /// <summary>After the frame's steps: interpolated bodies are shown <paramref name="alpha"/> of the way into the next step.</summary>
    internal static void Interpolate(float alpha)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        for (int depth = 0, maxDepth = 0; depth <= maxDepth; depth++)
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                if (rb.depth > maxDepth) maxDepth = rb.depth;
                if (rb.depth != depth || !rb.Interpolate || !rb.hasPoses) continue;
                var t = rb.Transform;
                // Moved by code since the step: the code's pose stands.
                if (t.Version != rb.lastVersion) { rb.hasPoses = false; continue; }
                // Between the last two steps: alpha of a step behind the simulation.
                var pos = Vector3.Lerp(rb.previousPosition, rb.currentPosition, alpha);
                var rot = Quaternion.Slerp(rb.previousRotation, rb.currentRotation, alpha);
                t.SetPositionAndRotation(pos, rot);
                rb.lastVersion = t.Version;
            }
    }

    static void OnPostSubStep(TimeStep ts)
    {
        float h = ts.SubstepDt;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.body!;
            if (!body.IsActive || rb.IsKinematic) continue;
            ref var data = ref body.Data;
            if (rb.Drag > 0f) data.Velocity *= MathF.Max(0f, 1f - rb.Drag * h);
            if (rb.AngularDrag > 0f) data.AngularVelocity *= MathF.Max(0f, 1f - rb.AngularDrag * h);
            float max = rb.MaxAngularVelocity;
            float w2 = data.AngularVelocity.LengthSquared();
            if (max >= 0f && w2 > max * max) data.AngularVelocity *= max / MathF.Sqrt(w2);
        }
    }

    static void RecoverFromBlowUp()
    {
        int reset = 0;
        foreach (var rb in bodies)
        {
            var body = rb.body!;
            bool bad = !IsFinite(V(body.Position)) || !IsFinite(V(body.Velocity)) || !IsFinite(V(body.AngularVelocity))
                || !float.IsFinite(body.Orientation.W) || body.Velocity.LengthSquared() > 1e8f;
            if (!bad) continue;
            ResetBody(rb);
            reset++;
        }
        if (reset > 0) return;
        // Nothing stands out: calm every moving body down at its last good pose.
        foreach (var rb in bodies) if (rb.body!.IsActive) ResetBody(rb);
    }

    static void ResetBody(Rigidbody rb)
    {
        var body = rb.body!;
        var t = rb.Transform;
        body.Position = J(t.Position + Vector3.Transform(rb.com, t.Rotation));
        body.Orientation = J(t.Rotation);
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        rb.restoreVelocity = false;
        body.ClearContactCache();
        body.SetActivationState(true);
        Log.Error($"physics: body '{rb.SceneObject.Path}' blew up and was reset to its last pose");
    }

    // ---- triggers ----

    struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => treeHits.Add(item);
    }

    internal static bool TriggerPose(Collider c, out JVector position, out JQuaternion orientation)
    {
        var t = c.Transform;
        if (t.LossyScale != c.trackedScale) BuildTriggerShape(c);
        position = J(t.Position);
        orientation = J(t.Rotation);
        return c.triggerShape != null;
    }

    static void UpdateTriggers()
    {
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
                if (treeHits[h] is not RigidBodyShape other) continue;
                if (trigHost == null && other.RigidBody.MotionType == MotionType.Static) continue;   // two static things never meet
                if (!shapeOwners.TryGetValue(other.ShapeId, out var oc)) continue;
                if (oc.host != null && oc.host == trigHost) continue;
                if (oc.host == null && trigHost == null) continue;   // two static things never meet
                long key = PairKey(trig, oc);
                if (ignoredPairs.Count > 0 && ignoredPairs.Contains(key)) continue;
                ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(triggerPairs, key, out bool existed);
                if (existed && pair.Stamp == stamp) continue;
                var ob = other.RigidBody;
                var op = ob.Position;
                var oq = ob.Orientation;
                bool overlap = NarrowPhase.Overlap(in shape, in other, in tq, in oq, in tp, in op);
                if (!overlap)
                {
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
            if (a.triggerShape == null) continue;
            for (int k = i + 1; k < n; k++)
            {
                var b = triggers[k];
                if (b.triggerShape == null) continue;
                if (a.triggerBody == null && b.triggerBody == null) continue;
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

    // ---- contacts ----

    static void OnBeginCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        var key = (cd.Key.Key1, cd.Key.Key2);
        if (!liveArbiters.Add(key)) return;
        if (!shapeOwners.TryGetValue(key.Key1, out var a) || !shapeOwners.TryGetValue(key.Key2, out var b)) return;
        if (a == b) return;
        long pk = PairKey(a, b);
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(contactPairs, pk, out bool existed);
        if (!existed) { pair.A = a; pair.B = b; }
        else if (pair.Count == 0) { pair.Count = 1; return; }   // held over a rebuild: the touch goes on
        if (pair.Count++ > 0) return;
        // Point and normal of the first contact; the stored normal pushes body 2 away from body 1.
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        var point = V(b1.Position);
        var normal = Vector3.UnitY;
        if ((cd.UsageMask & ContactData.MaskContact0) != 0)
        {
            point = V(b1.Position) + V(cd.Contact0.RelativePosition1);
            normal = -V(cd.Contact0.Normal);
        }
        bool aIsBody1 = ReferenceEquals(a.host?.body ?? a.staticBody, b1);
        if (!aIsBody1) normal = -normal;
        var rel = V(b1.Velocity) - V(b2.Velocity);
        if (!aIsBody1) rel = -rel;
        events.Add(new PendingEvent { Kind = EventKind.ContactEnter, A = a, B = b, Point = point, Normal = normal, RelativeVelocity = rel });
    }

    static void OnEndCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        var key = (cd.Key.Key1, cd.Key.Key2);
        if (!liveArbiters.Remove(key)) return;
        var b1 = arbiter.Body1;
        var rel = V(b1.Velocity) - V(arbiter.Body2.Velocity);
        if (shapeOwners.TryGetValue(key.Key1, out var a) && !ReferenceEquals(a.host?.body ?? a.staticBody, b1)) rel = -rel;
        EndArbiter(key.Key1, key.Key2, rel);
    }

    /// <summary>One arbiter of a pair of colliders ended; the last one ends the pair's contact.</summary>
    static void EndArbiter(ulong shape1, ulong shape2, Vector3 relativeVelocity, bool quiet = false)
    {
        if (!shapeOwners.TryGetValue(shape1, out var a) || !shapeOwners.TryGetValue(shape2, out var b)) return;
        long pk = PairKey(a, b);
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(contactPairs, pk);
        if (Unsafe.IsNullRef(ref pair)) return;
        if (--pair.Count > 0) return;
        if (quiet) { heldPairs = true; return; }
        var pa = pair.A;
        var pb = pair.B;
        contactPairs.Remove(pk);
        // The velocity is of shape 1's side; turn it to the pair's first collider.
        var rel = pa == a ? relativeVelocity : -relativeVelocity;
        events.Add(new PendingEvent { Kind = EventKind.ContactExit, A = pa, B = pb, RelativeVelocity = rel });
    }

    /// <summary>Stops two colliders meeting (or lets them again); a touch in progress ends at once.</summary>
    internal static void Ignore(Collider a, Collider b, bool ignore)
    {
        long key = PairKey(a, b);
        if (!ignore) { ignoredPairs.Remove(key); return; }
        if (!ignoredPairs.Add(key)) return;
        foreach (var sa in a.shapes)
            foreach (var sb in b.shapes)
            {
                ulong lo = Math.Min(sa.ShapeId, sb.ShapeId), hi = Math.Max(sa.ShapeId, sb.ShapeId);
                if (World.GetArbiter(lo, hi, out var arbiter)) World.Remove(arbiter);
                liveArbiters.Remove((lo, hi));
            }
        if (contactPairs.Remove(key, out var p))
            events.Add(new PendingEvent { Kind = EventKind.ContactExit, A = p.A, B = p.B });
        // Wake both so a resting body notices the ground has gone.
        a.host?.body?.SetActivationState(true);
        b.host?.body?.SetActivationState(true);
    }

    internal static bool IsIgnored(Collider a, Collider b) => ignoredPairs.Contains(PairKey(a, b));

    // ---- notifications ----

    static void Deliver()
    {
        if (delivering) return;
        delivering = true;
        try
        {
            // Handlers may add more (a collider disabled inside one ends its pairs): deliver those too.
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter:
                        SendTrigger(e.A, e.B, true);
                        SendTrigger(e.B, e.A, true);
                        break;
                    case EventKind.TriggerExit:
                        SendTrigger(e.A, e.B, false);
                        SendTrigger(e.B, e.A, false);
                        break;
                    default:
                        bool enter = e.Kind == EventKind.ContactEnter;
                        SendContact(e.A, e.B, e.Point, e.Normal, e.RelativeVelocity, enter);
                        SendContact(e.B, e.A, e.Point, -e.Normal, -e.RelativeVelocity, enter);
                        break;
                }
            }
        }
        finally
        {
            events.Clear();
            delivering = false;
        }
    }

    static void SendTrigger(Collider to, Collider other, bool enter)
    {
        if (to.IsDestroyed) return;
        var obj = to.SceneObject;
        SendTriggerTo(obj, other, enter);
        var rb = to.host ?? to.AttachedRigidbody;
        if (rb != null && !rb.IsDestroyed && rb.SceneObject != obj) SendTriggerTo(rb.SceneObject, other, enter);
    }

    static void SendTriggerTo(SceneObject obj, Collider other, bool enter)
    {
        var list = obj.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.live) continue;
            if (enter) b.CallTriggerEnter(other); else b.CallTriggerExit(other);
        }
    }

    static void SendContact(Collider to, Collider other, Vector3 point, Vector3 normal, Vector3 rel, bool enter)
    {
        if (to.IsDestroyed) return;
        var obj = to.SceneObject;
        var rb = to.host ?? to.AttachedRigidbody;
        var rbObj = rb != null && !rb.IsDestroyed && rb.SceneObject != obj ? rb.SceneObject : null;
        if (!Wants(obj, enter) && (rbObj == null || !Wants(rbObj, enter))) return;
        var contact = new Contact { Collider = other, ThisCollider = to, Point = point, Normal = normal, RelativeVelocity = rel };
        SendContactTo(obj, contact, enter);
        if (rbObj != null) SendContactTo(rbObj, contact, enter);
    }

    static bool Wants(SceneObject obj, bool enter)
    {
        foreach (var c in obj.components)
            if (c is Behaviour b && b.live && (enter ? b.info.ContactEnter : b.info.ContactExit)) return true;
        return false;
    }

    static void SendContactTo(SceneObject obj, Contact contact, bool enter)
    {
        var list = obj.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.live) continue;
            if (enter) b.CallContactEnter(contact); else b.CallContactExit(contact);
        }
    }

    // ---- queries ----

    internal static (Vector3, Vector3) BoundsOf(Collider c)
    {
        if (c.triggerShape != null && TriggerPose(c, out var p, out var q))
        {
            c.triggerShape.CalculateBoundingBox(in q, in p, out var tb);
            return (V(tb.Min), V(tb.Max));
        }
        if (c.shapes.Count == 0) return (c.Transform.Position, c.Transform.Position);
        var box = c.shapes[0].WorldBoundingBox;
        for (int i = 1; i < c.shapes.Count; i++)
        {
            var other = c.shapes[i].WorldBoundingBox;
            box = JBoundingBox.CreateMerged(in box, in other);
        }
        return (V(box.Min), V(box.Max));
    }

    internal static IReadOnlyList<Collider> Triggers => triggers;
    internal static int BodyCount => bodies.Count;
}
