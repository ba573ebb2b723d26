/*
 * Base class for components that take part in the frame loop. Attached looks up which handlers the
 * type overrides, then either holds the behaviour until its build or scene wakes, or activates it
 * if its object is active. From then on Runtime owns the lifecycle flags and reaches the handlers
 * through the Call wrappers, which log an exception instead of letting it end the frame.
 * BehaviourInfo finds the overrides by reflection and caches them per type, so Runtime lists a
 * behaviour only for the frame phases it handles. Routines and delayed calls are passed to the
 * schedulers in Runtime with this behaviour as owner.
 */
using System.Collections;
using System.Reflection;

namespace Funfair.Engine;

/// <summary>A component with an enabled flag, notifications from the frame loop, routines and delayed calls.</summary>
public abstract class Behaviour : Component
{
    bool enabled = true;

    // Lifecycle state, owned by the runtime.
    internal bool created, live, started, inStartQueue, held;
    /// <summary>
    /// Indexes into Runtime's updaters, lateUpdaters and steppers; -1 means not listed.
    /// BehaviourList rewrites them when it closes gaps, so a copied slot number goes stale.
    /// </summary>
    internal int updateSlot = -1, lateSlot = -1, stepSlot = -1;
    /// <summary>
    /// May be null, which the stop methods below treat as having no routines.
    /// </summary>
    internal List<Routine>? routines;
    /// <summary>
    /// Set by Attached; Register and the filtered Call wrappers read it, so neither may run before
    /// attachment.
    /// </summary>
    internal BehaviourInfo info = null!;

    public bool Enabled
    {
        get => enabled;
        set
        {
            // Assigning the current value does nothing, so OnEnable and OnDisable follow real
            // changes only. Before creation, or while held, just the flag is stored and Activate
            // reads it later through Refresh: a behaviour disabled during a scene build gets
            // OnCreate on waking but no OnEnable.
            if (enabled == value) return;
            enabled = value;
            if (!held && created) Runtime.Refresh(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => live;

    internal void Attached()
    {
        // Must come before activation, because OnCreate can already lead to registration, which
        // reads info.
        info = BehaviourInfo.Of(GetType());
        // Held behaviours get no notifications until EndHold or the scene's replacement wakes them
        // together, so each OnCreate in the group runs before the first OnEnable.
        if (Runtime.IsHeld(SceneObject)) { held = true; Runtime.Hold(this); return; }
        // On an inactive object nothing is created yet; that waits until the object becomes
        // active.
        if (SceneObject.ActiveInHierarchy) Runtime.ActivateOne(this);
    }

    // ---- notifications ----
    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnContactEnter(Contact contact) { }
    protected virtual void OnContactExit(Contact contact) { }
    protected virtual void OnAnimatorIK(int layer) { }
    protected virtual void OnPointerDown() { }
    protected virtual void OnPointerUp() { }
    protected virtual void OnDestroy() { }

    // The runtime calls notifications through these; each guards its handler.
    internal void CallCreate() { try { OnCreate(); } catch (Exception e) { Report(e, nameof(OnCreate)); } }
    internal void CallEnable() { try { OnEnable(); } catch (Exception e) { Report(e, nameof(OnEnable)); } }
    internal void CallDisable() { try { OnDisable(); } catch (Exception e) { Report(e, nameof(OnDisable)); } }
    internal void CallStart() { try { OnStart(); } catch (Exception e) { Report(e, nameof(OnStart)); } }
    internal void CallUpdate() { try { OnUpdate(); } catch (Exception e) { Report(e, nameof(OnUpdate)); } }
    internal void CallLateUpdate() { try { OnLateUpdate(); } catch (Exception e) { Report(e, nameof(OnLateUpdate)); } }
    internal void CallPhysicsStep() { try { OnPhysicsStep(); } catch (Exception e) { Report(e, nameof(OnPhysicsStep)); } }
    /// <summary>
    /// The override check comes first, so a behaviour without this handler is not started early for
    /// nothing. Exit notifications skip StartIfDue.
    /// </summary>
    internal void CallTriggerEnter(Collider c) { if (!info.TriggerEnter) return; StartIfDue(); try { OnTriggerEnter(c); } catch (Exception e) { Report(e, nameof(OnTriggerEnter)); } }
    internal void CallTriggerExit(Collider c) { if (!info.TriggerExit) return; try { OnTriggerExit(c); } catch (Exception e) { Report(e, nameof(OnTriggerExit)); } }
    internal void CallContactEnter(Contact c) { if (!info.ContactEnter) return; StartIfDue(); try { OnContactEnter(c); } catch (Exception e) { Report(e, nameof(OnContactEnter)); } }
    internal void CallContactExit(Contact c) { if (!info.ContactExit) return; try { OnContactExit(c); } catch (Exception e) { Report(e, nameof(OnContactExit)); } }
    internal void CallAnimatorIK(int layer) { if (!info.AnimatorIK) return; try { OnAnimatorIK(layer); } catch (Exception e) { Report(e, nameof(OnAnimatorIK)); } }
    internal void CallPointerDown() { if (!info.PointerDown) return; try { OnPointerDown(); } catch (Exception e) { Report(e, nameof(OnPointerDown)); } }
    internal void CallPointerUp() { if (!info.PointerUp) return; try { OnPointerUp(); } catch (Exception e) { Report(e, nameof(OnPointerUp)); } }
    internal void CallDestroy() { try { OnDestroy(); } catch (Exception e) { Report(e, nameof(OnDestroy)); } }

    /// <summary>
    /// A behaviour switched on during this frame's start or physics phase can be touched before its start is due
    /// (next frame); it starts first, so its handlers always see what its start set up.
    /// </summary>
    void StartIfDue()
    {
        // Only the early start depends on live; the handler that follows runs either way. StartNow
        // sets started, which makes RunStarts pass over the entry still in the queue.
        if (live && !started) Runtime.StartNow(this);
    }

    /// <summary>
    /// SceneObject throws when there is no owner, so the path is read only after IsDestroyed has
    /// ruled that out.
    /// </summary>
    internal void Report(Exception e, string where) =>
        Log.Error($"{GetType().Name}.{where} on '{(IsDestroyed ? "(destroyed)" : SceneObject.Path)}' failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    // ---- routines ----

    /// <summary>Runs <paramref name="routine"/> at once up to its first wait; refused (logged) on an inactive object.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, null, routine);

    public Routine StartRoutine(string name, IEnumerator routine) => Runtime.Routines.Start(this, name, routine);

    public void StopRoutine(Routine? routine)
    {
        // Null and routines owned by another behaviour are ignored.
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopRoutines(string name)
    {
        if (routines == null) return;
        // Iterates over a copy, so the loop does not depend on whether stopping a routine changes
        // the list.
        foreach (var r in routines.ToArray())
            if (r.Name == name) r.Stop();
    }

    /// <summary>
    /// Runtime also calls this when the object is deactivated or the behaviour destroyed; disabling
    /// the behaviour alone leaves its routines running.
    /// </summary>
    public void StopAllRoutines()
    {
        if (routines == null) return;
        foreach (var r in routines.ToArray()) r.Stop();
    }

    // ---- delayed calls ----

    /// <summary>Calls a method of this behaviour by name after <paramref name="seconds"/> of game time.</summary>
    public void CallAfter(string methodName, float seconds)
    {
        // Finds parameterless methods only, private and inherited ones included. An unknown name
        // is logged here, at the call, and nothing is queued.
        var method = BehaviourInfo.FindMethod(GetType(), methodName);
        if (method == null)
        {
            Log.Error($"{GetType().Name}.CallAfter: there is no method '{methodName}' on '{SceneObject.Path}'");
            return;
        }
        Runtime.Calls.Add(this, methodName, method, seconds);
    }

    /// <summary>Cancels the pending delayed calls of this behaviour with this name (all of them when null).</summary>
    public void CancelCalls(string? methodName = null) => Runtime.Calls.Cancel(this, methodName);

    public bool IsCallPending(string methodName) => Runtime.Calls.IsPending(this, methodName);
}

/// <summary>Which notifications a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourInfo
{
    static readonly Dictionary<Type, BehaviourInfo> Cache = new();
    /// <summary>
    /// Failed lookups are stored as null too, so asking again for a missing name does not repeat
    /// the search.
    /// </summary>
    static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();

    public bool Update, LateUpdate, PhysicsStep, TriggerEnter, TriggerExit, ContactEnter, ContactExit, AnimatorIK, PointerDown, PointerUp;

    public static BehaviourInfo Of(Type t)
    {
        // The lock covers lookup and insertion together, so two threads cannot change the
        // dictionary at once.
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var info)) return info;
            // The names are plain strings: if a notification is renamed or its parameters change
            // without the matching entry here, Overrides finds nothing, returns false, and the
            // handler silently stops being called.
            info = new BehaviourInfo
            {
                Update = Overrides(t, "OnUpdate"),
                LateUpdate = Overrides(t, "OnLateUpdate"),
                PhysicsStep = Overrides(t, "OnPhysicsStep"),
                TriggerEnter = Overrides(t, "OnTriggerEnter", typeof(Collider)),
                TriggerExit = Overrides(t, "OnTriggerExit", typeof(Collider)),
                ContactEnter = Overrides(t, "OnContactEnter", typeof(Contact)),
                ContactExit = Overrides(t, "OnContactExit", typeof(Contact)),
                AnimatorIK = Overrides(t, "OnAnimatorIK", typeof(int)),
                PointerDown = Overrides(t, "OnPointerDown"),
                PointerUp = Overrides(t, "OnPointerUp"),
            };
            Cache[t] = info;
            return info;
        }
    }

    // Looked up by signature: a game class may have methods of its own with a notification's name.
    static bool Overrides(Type t, string name, params Type[] parameters)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, parameters, null);
        // The base definition must be Behaviour's own virtual method, which rules out a method
        // that merely hides it: a class declaring "new void OnUpdate()" gives false. The second
        // test rules out types that inherit the empty default. An override in an intermediate base
        // class counts.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }

    public static MethodInfo? FindMethod(Type t, string name)
    {
        lock (Methods)
        {
            if (Methods.TryGetValue((t, name), out var m)) return m;
            // Climbs one type at a time because reflection on a derived type does not return
            // private methods of its base classes. The first match wins, so the most derived
            // method is chosen.
            for (var k = t; k != null && m == null; k = k.BaseType)
                m = k.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            Methods[(t, name)] = m;
            return m;
        }
    }
}
