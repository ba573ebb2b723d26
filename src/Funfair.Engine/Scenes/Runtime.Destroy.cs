/*
 * Queues objects and components for destruction and carries it out. During a frame, requests wait
 * for RunDestroys near its end; outside one, undelayed requests run at once. Behaviours are
 * stopped and disabled before OnDestroy, and objects are marked destroyed last, so handlers still
 * find them intact.
 */
namespace Funfair.Engine;

public static partial class Runtime
{
    internal static void QueueDestroy(SceneObject obj, float delay)
    {
        if (delay > 0f) destroyLater.Add((obj, GameTime.time + delay));
        else if (!destroyNow.Contains(obj)) destroyNow.Add(obj);
        if (!InFrame && delay <= 0f) RunDestroys();
    }

    internal static void QueueDestroy(Component c)
    {
        destroyComponents.Add(c);
        if (!InFrame) RunDestroys();
    }

    static void RunDestroys()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = destroyLater.Count - 1; i >= 0; i--)
        {
            if (destroyLater[i].obj.IsDestroyed) { destroyLater.RemoveAt(i); continue; }
            // The tolerance absorbs rounding in the summed clock: due at 2.0, an entry goes at
            // 1.9999995.
            if (GameTime.time + 1e-6 < destroyLater[i].due) continue;
            if (!destroyNow.Contains(destroyLater[i].obj)) destroyNow.Add(destroyLater[i].obj);
            destroyLater.RemoveAt(i);
        }
        // Handlers may destroy more; keep going until the queue is empty.
        while (destroyNow.Count > 0 || destroyComponents.Count > 0)
        {
            if (destroyComponents.Count > 0)
            {
                // Copied and cleared first, so handlers can queue more for the next round of the
                // loop.
                var comps = destroyComponents.ToArray();
                destroyComponents.Clear();
                foreach (var c in comps) DestroyComponentNow(c);
            }
            if (destroyNow.Count > 0)
            {
                var objs = destroyNow.ToArray();
                destroyNow.Clear();
                foreach (var o in objs) DestroyNow(o);
            }
        }
    }

    static void DestroyComponentNow(Component c)
    {
        // A component queued twice is handled once; the second entry stops here.
        if (c.IsDestroyed) return;
        var obj = c.SceneObject;
        if (c is Behaviour b)
        {
            b.StopAllRoutines();
            Calls.Cancel(b, null);
            // live is cleared before the handler runs, so disabling itself inside OnDisable does
            // not trigger a second OnDisable.
            if (b.live) { b.live = false; Unregister(b); b.CallDisable(); }
            if (b.created) b.CallDestroy();
        }
        obj.RemoveComponentRaw(c);
        c.MarkRemoved();
    }

    internal static void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var all = RentBehaviourList();
        var objects = new List<SceneObject>();
        CollectSubtree(obj, all, objects);
        try
        {
            foreach (var b in all)
            {
                b.StopAllRoutines();
                Calls.Cancel(b, null);
                if (b.live) { b.live = false; Unregister(b); b.CallDisable(); }
            }
            // A separate loop, so the whole subtree is disabled before the first OnDestroy.
            foreach (var b in all)
                if (b.created) b.CallDestroy();
            obj.Unlink();
            foreach (var o in objects) o.MarkDestroyed();
        }
        finally { ReturnBehaviourList(all); }
    }

    static void CollectSubtree(SceneObject o, List<Behaviour> behaviours, List<SceneObject> objects)
    {
        objects.Add(o);
        foreach (var c in o.components) if (c is Behaviour b) behaviours.Add(b);
        foreach (var child in o.Transform.children) CollectSubtree(child.SceneObject, behaviours, objects);
    }
}
