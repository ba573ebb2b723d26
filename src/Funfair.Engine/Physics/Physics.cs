/*
 * Answers ray queries against the physics world and passes gravity, substep and ignored-pair
 * settings through to PhysicsSystem. Solid shapes come from the world's dynamic tree and are
 * mapped back to their collider by shape id in shapeOwners; triggers are not in that tree, so they
 * are tested one by one with the narrow phase when asked for. The single-hit casts end in the
 * overload that takes a filter, which hands its mask and filter to the tree's callbacks through
 * rayMask and rayFilter. RaycastAll applies the mask itself and leaves those fields alone.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static Funfair.Engine.PhysicsSystem;

namespace Funfair.Engine;

/// <summary>World-wide physics settings and queries.</summary>
public static partial class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    public static Vector3 Gravity { get => gravity; set => SetGravity(value); }

    /// <summary>Solver substeps per fixed step; the wheeled vehicles want four or more.</summary>
    public static int SubstepCount { get => substeps; set => SetSubsteps(value); }

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        Ignore(a, b, ignore);
    }

    public static bool GetIgnoreCollision(Collider a, Collider b) => IsIgnored(a, b);

    // Ray state for the cached filters (ray casts run on the main thread only).
    static int rayMask;
    /// <summary>
    /// Set together with rayMask just before a tree query and cleared in a finally block, so a
    /// throwing filter cannot leave itself behind for the next query. A filter must not call
    /// Raycast itself, as that would replace both fields in the middle of the outer query.
    /// </summary>
    static Func<Collider, bool>? rayFilter;
    static readonly DynamicTree.RayCastFilterPre pre = PreFilter;
    static readonly DynamicTree.RayCastFilterPost post = PostFilter;

    // A ray that starts inside a collider passes out of it unseen, as it does from a trigger.
    static bool PostFilter(DynamicTree.RayCastResult result) => !(result.Normal.X == 0f && result.Normal.Y == 0f && result.Normal.Z == 0f);

    static bool PreFilter(IDynamicTreeProxy proxy)
    {
        // A shape without an entry in shapeOwners has no collider to report, so it is passed over
        // here and cannot hide a shape behind it.
        if (proxy is not RigidBodyShape s || !shapeOwners.TryGetValue(s.ShapeId, out var c)) return false;
        // The layer picks one bit of the mask: layer 3 tests bit value 8, and layer 33 wraps to 1
        // and tests 2.
        if ((rayMask & (1 << (c.SceneObject.Layer & 31))) == 0) return false;
        return rayFilter == null || rayFilter(c);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(origin, direction, out _, maxDistance, null, layerMask, false);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool includeTriggers = false) =>
        Raycast(origin, direction, out hit, maxDistance, null, layerMask, includeTriggers);

    /// <summary>
    /// The nearest hit along the ray among colliders that <paramref name="filter"/> accepts (null: all). Colliders the ray
    /// starts inside are not hit; triggers only when asked; the back faces of mesh colliders are not hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, Func<Collider, bool>? filter,
        int layerMask = AllLayers, bool includeTriggers = false)
    {
        hit = default;
        float len = direction.Length();
        // The negated comparisons are also true for NaN, so a NaN direction or distance is refused
        // along with zero ones.
        if (!(len > 1e-9f) || !IsFinite(origin) || !(maxDistance > 0f)) return false;
        // With a unit direction lambda is a world distance: for (0, 0, 5) and a wall 10 away it is
        // 10, not 2.
        var dir = direction / len;
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e30f;
        rayMask = layerMask;
        rayFilter = filter;
        bool found = false;
        // Starting at max lets one comparison below reject triggers both out of range and behind
        // the nearest hit: with a solid at 4, a trigger at 6 is skipped and one at 3 replaces it.
        float best = max;
        try
        {
            if (World.DynamicTree.RayCast(J(origin), J(dir), max, pre, post, out var proxy, out var normal, out var lambda)
                && proxy is RigidBodyShape s && shapeOwners.TryGetValue(s.ShapeId, out var c))
            {
                found = true;
                best = lambda;
                hit = new RaycastHit { Point = origin + dir * lambda, Normal = V(normal), Distance = lambda, Collider = c };
            }
            if (includeTriggers)
            {
                var jo = J(origin);
                var jd = J(dir);
                var list = Triggers;
                for (int i = 0; i < list.Count; i++)
                {
                    var t = list[i];
                    if ((layerMask & (1 << (t.SceneObject.Layer & 31))) == 0) continue;
                    if (!TriggerPose(t, out var p, out var q)) continue;
                    var shape = t.triggerShape!;
                    if (!NarrowPhase.RayCast(in shape, in q, in p, in jo, in jd, out float l, out var n) || l >= best || n.LengthSquared() == 0f) continue;
                    // Asked last, so the filter runs only for a trigger that would become the
                    // nearest hit.
                    if (filter != null && !filter(t)) continue;
                    found = true;
                    best = l;
                    hit = new RaycastHit { Point = origin + dir * l, Normal = V(n), Distance = l, Collider = t };
                }
            }
        }
        finally { rayFilter = null; }
        return found;
    }

    /// <summary>Every collider the ray meets within <paramref name="maxDistance"/>, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool includeTriggers = false)
    {
        float len = direction.Length();
        if (!(len > 1e-9f) || !IsFinite(origin)) return [];
        var dir = direction / len;
        var found = new List<RaycastHit>();
        var seen = new HashSet<Collider>();
        var candidates = new List<IDynamicTreeProxy>();
        var jo = J(origin);
        var jd = J(dir);
        // The query takes no length and only gathers candidates, so each shape still needs its own
        // ray test and distance check.
        World.DynamicTree.Query(candidates, in jo, in jd);
        foreach (var proxy in candidates)
        {
            if (proxy is not RigidBodyShape s || !shapeOwners.TryGetValue(s.ShapeId, out var c)) continue;
            if ((layerMask & (1 << (c.SceneObject.Layer & 31))) == 0) continue;
            if (!s.RayCast(in jo, in jd, out var n, out var l) || l > maxDistance || n.LengthSquared() == 0f) continue;
            Add(found, seen, c, origin, dir, l, V(n));
        }
        if (includeTriggers)
            foreach (var t in Triggers)
            {
                if ((layerMask & (1 << (t.SceneObject.Layer & 31))) == 0 || !TriggerPose(t, out var p, out var q)) continue;
                var shape = t.triggerShape!;
                if (NarrowPhase.RayCast(in shape, in q, in p, in jo, in jd, out float l, out var n) && l <= maxDistance && n.LengthSquared() > 0f)
                    Add(found, seen, t, origin, dir, l, V(n));
            }
        // List.Sort is not stable, so hits at equal distances have no guaranteed order.
        found.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return found.ToArray();
    }

    /// <summary>
    /// Keeps one hit per collider. Seen and found hold the same colliders, so the index lookup
    /// succeeds whenever seen already has c. For hits at 5, 3 and 4 on one mesh, 3 replaces 5 and 4
    /// is dropped.
    /// </summary>
    static void Add(List<RaycastHit> found, HashSet<Collider> seen, Collider c, Vector3 origin, Vector3 dir, float l, Vector3 n)
    {
        if (!seen.Add(c))
        {
            // A collider of several shapes (a mesh) reports its nearest.
            int i = found.FindIndex(h => h.Collider == c);
            if (found[i].Distance <= l) return;
            found.RemoveAt(i);
        }
        found.Add(new RaycastHit { Point = origin + dir * l, Normal = n, Distance = l, Collider = c });
    }
}
