using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Funfair.Engine;

internal static partial class PhysicsSystem
{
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
        bodiesStamp++;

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
        bodiesStamp++;
        // Colliders left on active objects fall back to a parent body or to static (not those going down with it).
        foreach (var c in cols)
            if (c.IsActiveAndEnabled && c.SceneObject.ActiveInHierarchy) Register(c);
    }

    /// <summary>Rebuilds the body's shapes, centre of mass, mass and motion from its colliders and settings.</summary>
    internal static void Rebuild(Rigidbody rb)
    {
        var body = rb.body;
        if (body == null) return;
        bodySetupStamp++;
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
        // A kinematic body goes only where code moves it: the speed it had as a dynamic body must not carry it on.
        // Standing still, it would fall asleep for good (waking it when it turns dynamic again does not take), so
        // it stays awake until then.
        if (rb.IsKinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.DeactivationTime = TimeSpan.MaxValue;
        }
        else body.DeactivationTime = DefaultDeactivationTime;
        body.Position = J(origin);
        body.Orientation = J(rot);
        body.AffectedByGravity = rb.UseGravity;
        body.AllowedMotion = Rigidbody.ToMotion(rb.Constraints);
        body.Damping = (0f, 0f);
        body.Friction = rb.Friction;
        body.EnableCcd = dynamic && rb.ContinuousDetection;
        ApplyMass(rb);
        body.SetActivationState(true);
        rb.lastVersion = t.Version;
    }

    /// <summary>How long a dynamic body rests before it may sleep (Jitter's own default).</summary>
    static readonly TimeSpan DefaultDeactivationTime = TimeSpan.FromSeconds(1);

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
}
