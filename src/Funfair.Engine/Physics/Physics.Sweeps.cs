using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static Funfair.Engine.PhysicsSystem;

namespace Funfair.Engine;

// Sphere casts and overlap checks: what a camera or a body needs to keep its size clear of the world.
public static partial class Physics
{
    static readonly DynamicTree.SweepCastFilterPre sweepPre = PreFilter;
    // A sphere that starts in a collider passes out of it unseen, as a ray does.
    static readonly DynamicTree.SweepCastFilterPost sweepPost = static r => !(r.Normal.X == 0f && r.Normal.Y == 0f && r.Normal.Z == 0f);
    static readonly SphereShape probe = new(0.5f);
    static readonly List<IDynamicTreeProxy> overlapHits = new();

    /// <summary>
    /// How far a sphere of <paramref name="radius"/> gets from <paramref name="origin"/> along the unit
    /// <paramref name="direction"/>, up to <paramref name="distance"/>, keeping <paramref name="clearance"/> from the
    /// first collider <paramref name="filter"/> lets count: where a camera can stand. A ray backs the sweep up, since
    /// the sweep passes a wall the sphere already touches at its start (a target backed against it).
    /// </summary>
    public static float ClearDistance(Vector3 origin, float radius, Vector3 direction, float distance, float clearance,
        Func<Collider, bool>? filter = null)
    {
        float clear = distance;
        if (SphereCast(origin, radius, direction, out var hit, distance + clearance, filter))
            clear = MathF.Max(0f, hit.Distance - clearance);
        if (Raycast(origin, direction, out hit, distance + radius + clearance, filter))
            clear = MathF.Min(clear, MathF.Max(0f, hit.Distance - radius - clearance));
        return clear;
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/> and
    /// reports the first collider it would touch within <paramref name="maxDistance"/>: <see cref="RaycastHit.Distance"/>
    /// is how far the sphere's centre travels before it touches, <see cref="RaycastHit.Point"/> the point touched.
    /// Colliders the sphere starts in are not hit; triggers never are. <paramref name="filter"/> (null: all) chooses
    /// the colliders that count.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance,
        Func<Collider, bool>? filter = null, int layerMask = AllLayers)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !IsFinite(origin) || !(maxDistance > 0f) || !(radius > 0f) || !float.IsFinite(radius)) return false;
        var dir = direction / len;
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e30f;
        rayMask = layerMask;
        rayFilter = filter;
        try
        {
            var jo = J(origin);
            var jd = J(dir);
            if (!World.DynamicTree.SweepCastSphere(radius, in jo, in jd, max, sweepPre, sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda)
                || proxy is not RigidBodyShape s || !shapeOwners.TryGetValue(s.ShapeId, out var c) || lambda > max) return false;
            // The touched point is reported where the target stands; the sphere's centre has moved lambda along the way.
            hit = new RaycastHit { Point = V(pointB), Normal = -Vector3.Normalize(V(normal)), Distance = lambda, Collider = c };
            return true;
        }
        finally { rayFilter = null; }
    }

    /// <summary>Whether a sphere of <paramref name="radius"/> at <paramref name="center"/> overlaps any collider <paramref name="filter"/> accepts (triggers aside).</summary>
    public static bool CheckSphere(Vector3 center, float radius, Func<Collider, bool>? filter = null, int layerMask = AllLayers)
    {
        if (!IsFinite(center) || !(radius > 0f) || !float.IsFinite(radius)) return false;
        probe.Radius = radius;
        var jc = J(center);
        var box = new JBoundingBox(jc - new JVector(radius), jc + new JVector(radius));
        overlapHits.Clear();
        World.DynamicTree.Query(overlapHits, in box);
        var identity = JQuaternion.Identity;
        rayMask = layerMask;
        rayFilter = filter;
        try
        {
            for (int i = 0; i < overlapHits.Count; i++)
            {
                if (overlapHits[i] is not RigidBodyShape s || !PreFilter(s)) continue;
                var body = s.RigidBody;
                var bp = body.Position;
                var bq = body.Orientation;
                if (NarrowPhase.Overlap(in probe, in s, in identity, in bq, in jc, in bp)) return true;
            }
            return false;
        }
        finally
        {
            rayFilter = null;
            overlapHits.Clear();
        }
    }
}
