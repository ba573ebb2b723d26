using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Funfair.Engine;

internal static partial class PhysicsSystem
{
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
        UpdateInert();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.body!;
            var t = rb.Transform;
            if (rb.inert && !rb.movedByCall)
            {
                // Nothing can touch or pull it: it sleeps, and only its pose follows the body it rides on.
                if (t.Version != rb.lastVersion)
                {
                    // Written into the body's data: its setters would wake it. It has no shapes to move in the tree.
                    var r = t.Rotation;
                    ref var data = ref body.Data;
                    data.Position = J(t.Position + Vector3.Transform(rb.com, r));
                    data.Orientation = J(r);
                    rb.lastVersion = t.Version;
                }
                rb.hasMovePosition = rb.hasMoveRotation = false;
                if (body.IsActive) body.SetActivationState(false);
                continue;
            }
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
        UpdateDepths();
        // Whether each transform stands as the last step left it, before parents written below move their children.
        for (int i = 0; i < bodies.Count; i++) bodies[i].untouched = bodies[i].Transform.Version == bodies[i].lastVersion;
        for (int depth = 0; depth <= maxDepth; depth++)
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                if (rb.depth == depth) PullTransform(rb);
            }
    }

    // Body depths are kept until a body comes or goes or any transform changes parent.
    static int bodiesStamp, depthsBodiesStamp = -1, depthsHierarchyStamp = -1, maxDepth;

    // Which bodies are inert, kept until a body's shapes, motion or joints change, or depths do.
    internal static int bodySetupStamp;
    static int inertSetupStamp = -1, inertBodiesStamp = -1, inertHierarchyStamp = -1;

    /// <summary>
    /// A kinematic body carried by the body above it, without shapes and with no joint to a dynamic body, can
    /// neither touch nor pull anything (a hidden rag-doll): it need not be moved through the step at all.
    /// </summary>
    static void UpdateInert()
    {
        UpdateDepths();
        if (inertSetupStamp == bodySetupStamp && inertBodiesStamp == bodiesStamp && inertHierarchyStamp == Transform.HierarchyStamp) return;
        inertSetupStamp = bodySetupStamp;
        inertBodiesStamp = bodiesStamp;
        inertHierarchyStamp = Transform.HierarchyStamp;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            bool inert = rb.IsKinematic && rb.depth > 0;
            for (int c = 0; inert && c < rb.colliders.Count; c++)
                if (rb.colliders[c].shapes.Count > 0) inert = false;
            rb.inert = inert;
        }
        foreach (var j in joints)
        {
            if (!j.IsBuilt) continue;
            Rigidbody? a = j.Own, b = j.Other;
            if (a != null && b != null && !b.IsKinematic) a.inert = false;
            if (b != null && a != null && !a.IsKinematic) b.inert = false;
        }
    }

    static void UpdateDepths()
    {
        if (depthsBodiesStamp == bodiesStamp && depthsHierarchyStamp == Transform.HierarchyStamp) return;
        depthsBodiesStamp = bodiesStamp;
        depthsHierarchyStamp = Transform.HierarchyStamp;
        maxDepth = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            int d = 0;
            for (var t = rb.Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Rigidbody>() is { body: not null }) d++;
            rb.depth = d;
            if (d > maxDepth) maxDepth = d;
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
        bool moved = rb.movedByCall;
        rb.movedByCall = false;
        if (rb.IsKinematic && rb.depth > 0 && !moved)
        {
            // A kinematic body under another body is carried by its transform: the body above has just moved it,
            // and writing back where this one was would leave it behind. The next step brings the body along.
            rb.hasPoses = false;
            return;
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
            bool continued = rb.hasPoses && rb.untouched;
            rb.previousPosition = continued ? rb.currentPosition : pos;
            rb.previousRotation = continued ? rb.currentRotation : rot;
            rb.currentPosition = pos;
            rb.currentRotation = rot;
            rb.hasPoses = true;
        }
        rb.Transform.SetPositionAndRotation(pos, rot);
        rb.lastVersion = rb.Transform.Version;
    }

    /// <summary>
    /// After the frame's steps: interpolated bodies are shown <paramref name="alpha"/> of the way into the next step.
    /// A body under one shown so is moved with it; a simulated one is then put back where it is (or shown between
    /// its own steps), so a vehicle's wheels stay on their axles.
    /// </summary>
    internal static void Interpolate(float alpha)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        UpdateDepths();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            rb.untouched = rb.Transform.Version == rb.lastVersion;
        }
        for (int depth = 0; depth <= maxDepth; depth++)
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                if (rb.depth != depth) continue;
                var t = rb.Transform;
                // Moved by code since the step: the code's pose stands.
                if (!rb.untouched) { rb.hasPoses = false; continue; }
                if (rb.Interpolate && rb.hasPoses)
                {
                    // Between the last two steps: alpha of a step behind the simulation.
                    var pos = Vector3.Lerp(rb.previousPosition, rb.currentPosition, alpha);
                    var rot = Quaternion.Slerp(rb.previousRotation, rb.currentRotation, alpha);
                    t.SetPositionAndRotation(pos, rot);
                }
                else if (t.Version != rb.lastVersion && !rb.IsKinematic && rb.body != null)
                {
                    var rot = Q(rb.body.Orientation);
                    t.SetPositionAndRotation(V(rb.body.Position) - Vector3.Transform(rb.com, rot), rot);
                }
                else continue;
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
}
