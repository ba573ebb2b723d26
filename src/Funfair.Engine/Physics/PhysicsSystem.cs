using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Funfair.Engine;

/// <summary>
/// The physics world behind the components; stepped by the frame loop. Bodies, static colliders, triggers and
/// joints register here when their objects become active and leave when they go.
/// </summary>
internal static partial class PhysicsSystem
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

    static readonly Action<Arbiter> onBegin = OnBeginCollide, onEnd = OnEndCollide;
    static readonly JWorld.WorldStep onPostSubStep = OnPostSubStep;
    static readonly List<RigidBodyShape> scratchShapes = new();
    static readonly PairFilter pairFilter = new();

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
        World.BroadPhaseFilter = pairFilter;
        World.PostSubStep += onPostSubStep;
        bodies.Clear(); bodiesStamp++; statics.Clear(); triggers.Clear(); joints.Clear();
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

    /// <summary>
    /// Drops ignored pairs and jointed bodies before the narrow phase, so their shapes are never tested against
    /// each other (a vehicle's wheels inside its frame's box would otherwise be resolved in depth every step).
    /// </summary>
    sealed class PairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB) return true;
            if (jointPairs.Count > 0)
            {
                ulong ia = shapeA.RigidBody.RigidBodyId, ib = shapeB.RigidBody.RigidBodyId;
                if (jointPairs.Contains((Math.Min(ia, ib), Math.Max(ia, ib)))) return false;
            }
            if (ignoredPairs.Count > 0 && shapeOwners.TryGetValue(shapeA.ShapeId, out var a) && shapeOwners.TryGetValue(shapeB.ShapeId, out var b)
                && ignoredPairs.Contains(PairKey(a, b))) return false;
            return true;
        }
    }
}
