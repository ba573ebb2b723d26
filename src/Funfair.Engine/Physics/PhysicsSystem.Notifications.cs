/*
 * Holds trigger and contact events in a queue and hands them to the live Behaviours on both sides.
 * Step calls Deliver last, so handlers run after the world has stepped and not inside its
 * collision callbacks. Each event goes out twice with the roles swapped, to the collider's object
 * and then to its rigid body's object if that is another one.
 */
using System.Numerics;

namespace Funfair.Engine;

internal static partial class PhysicsSystem
{
    enum EventKind { TriggerEnter, TriggerExit, ContactEnter, ContactExit }
    /// <summary>
    /// Normal and RelativeVelocity are as seen from A. OnBeginCollide fills in all the fields;
    /// EndArbiter leaves Point and Normal at zero.
    /// </summary>
    struct PendingEvent { public EventKind Kind; public Collider A, B; public Vector3 Point, Normal, RelativeVelocity; }
    static readonly List<PendingEvent> events = new();
    static bool delivering;

    static void Deliver()
    {
        // A nested call returns at once, since the outer loop rereads `events.Count` and reaches
        // whatever was added.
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
                        // B sees the contact mirrored: a normal of (0, 1, 0) for A arrives as (0,
                        // -1, 0).
                        SendContact(e.B, e.A, e.Point, -e.Normal, -e.RelativeVelocity, enter);
                        break;
                }
            }
        }
        finally
        {
            // Also runs when an exception leaves the loop: the rest of the queue is dropped, and
            // the flag is lowered so that later calls deliver again.
            events.Clear();
            delivering = false;
        }
    }

    static void SendTrigger(Collider to, Collider other, bool enter)
    {
        // Checked per send, because a handler earlier in the queue may have destroyed this
        // collider.
        if (to.IsDestroyed) return;
        var obj = to.SceneObject;
        SendTriggerTo(obj, other, enter);
        var rb = to.host ?? to.AttachedRigidbody;
        if (rb != null && !rb.IsDestroyed && rb.SceneObject != obj) SendTriggerTo(rb.SceneObject, other, enter);
    }

    static void SendTriggerTo(SceneObject obj, Collider other, bool enter)
    {
        var list = obj.components;
        // Walked by index with Count read each time, as a handler may change the component list.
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
        // Null when the body sits on the collider's own object, so its Behaviours are not called
        // twice.
        var rbObj = rb != null && !rb.IsDestroyed && rb.SceneObject != obj ? rb.SceneObject : null;
        // One interested Behaviour on either object is enough; otherwise no Contact is built.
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
}
