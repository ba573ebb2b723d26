using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Dynamics;

namespace Funfair.Engine;

internal static partial class PhysicsSystem
{
    // Contacts: arbiters (shape pairs) counted per pair of colliders.
    struct ContactPair { public Collider A, B; public int Count; }
    static readonly Dictionary<long, ContactPair> contactPairs = new();
    static readonly HashSet<(ulong, ulong)> liveArbiters = new();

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
}
