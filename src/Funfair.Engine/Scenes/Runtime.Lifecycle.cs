namespace Funfair.Engine;

public static partial class Runtime
{
    internal static bool IsHeld(SceneObject obj) => holdDepth > 0 || obj.Scene == null || !obj.Scene.Awake;

    internal static void Hold(Behaviour b)
    {
        var scene = b.SceneObject.Scene;
        if (holdDepth > 0 || scene == null) heldAtRun.Add(b);
        else scene.held.Add(b);
    }

    /// <summary>Holds notifications of behaviours added until the matching <see cref="EndHold"/>, the way a scene build does.</summary>
    internal static void BeginHold() => holdDepth++;

    internal static void EndHold()
    {
        if (--holdDepth > 0) return;
        var list = RentBehaviourList();
        foreach (var b in heldAtRun)
        {
            // Copies made into a scene still being built wait for that scene to wake.
            var scene = b.IsDestroyed ? null : b.SceneObject.Scene;
            if (scene != null && !scene.Awake) scene.held.Add(b);
            else list.Add(b);
        }
        heldAtRun.Clear();
        try { Wake(list); }
        finally { ReturnBehaviourList(list); }
    }

    /// <summary>Runs a builder the way a scene build runs, then wakes what it made.</summary>
    public static void Build(Action build)
    {
        BeginHold();
        try { build(); }
        finally { EndHold(); }
    }

    static void Wake(List<Behaviour> list)
    {
        foreach (var b in list) b.held = false;
        Activate(list);
    }

    /// <summary>Creates, then enables, behaviours whose objects just became active.</summary>
    internal static void Activate(List<Behaviour> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.held || b.created || b.IsDestroyed || !b.SceneObject.ActiveInHierarchy) continue;
            b.created = true;
            b.CallCreate();
        }
        for (int i = 0; i < list.Count; i++)
            if (!list[i].held && list[i].created) Refresh(list[i]);
    }

    internal static void ActivateOne(Behaviour b)
    {
        if (!b.created)
        {
            b.created = true;
            b.CallCreate();
        }
        Refresh(b);
    }

    internal static void Deactivate(List<Behaviour> list)
    {
        foreach (var b in list)
        {
            if (!b.held && b.created) Refresh(b);
            // Routines stop even on behaviours still waiting for their build to end.
            b.StopAllRoutines();
        }
    }

    /// <summary>Brings a behaviour's enabled notifications in line with its flag and its object's state.</summary>
    internal static void Refresh(Behaviour b)
    {
        bool want = b.Enabled && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy;
        if (want && !b.live)
        {
            b.live = true;
            if (b.started) Register(b);
            else if (!b.inStartQueue) { b.inStartQueue = true; startQueue.Add(b); }
            b.CallEnable();
        }
        else if (!want && b.live)
        {
            b.live = false;
            Unregister(b);
            b.CallDisable();
        }
    }

    static void Register(Behaviour b)
    {
        if (!b.live) return;
        if (b.info.Update && b.updateSlot < 0) b.updateSlot = updaters.Add(b);
        if (b.info.LateUpdate && b.lateSlot < 0) b.lateSlot = lateUpdaters.Add(b);
        if (b.info.PhysicsStep && b.stepSlot < 0) b.stepSlot = steppers.Add(b);
    }

    static void Unregister(Behaviour b)
    {
        if (b.updateSlot >= 0) { updaters.RemoveAt(b.updateSlot); b.updateSlot = -1; }
        if (b.lateSlot >= 0) { lateUpdaters.RemoveAt(b.lateSlot); b.lateSlot = -1; }
        if (b.stepSlot >= 0) { steppers.RemoveAt(b.stepSlot); b.stepSlot = -1; }
    }

    internal static List<Behaviour> RentBehaviourList() => listPool.Count > 0 ? listPool.Pop() : new List<Behaviour>();

    internal static void ReturnBehaviourList(List<Behaviour> list)
    {
        list.Clear();
        listPool.Push(list);
    }
}
