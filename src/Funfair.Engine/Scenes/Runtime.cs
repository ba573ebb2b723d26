namespace Funfair.Engine;

/// <summary>
/// The frame loop and the lifecycle of behaviours. The host and the test kit drive it through <see cref="Frame"/>.
/// </summary>
public static class Runtime
{
    internal static Scene ActiveScene = new("") { Awake = true };
    internal static readonly Scene KeptScene = new("(kept)") { Awake = true };
    internal static Scene? BuildTarget;
    internal static Scene TargetScene => BuildTarget ?? ActiveScene;

    internal static readonly RoutineScheduler Routines = new();
    internal static readonly DelayedCalls Calls = new();

    static int holdDepth;
    static readonly List<Behaviour> heldAtRun = new();

    static readonly BehaviourList updaters = new(0), lateUpdaters = new(1), steppers = new(2);
    static List<Behaviour> startQueue = new(), startSpare = new();
    static readonly List<SceneObject> destroyNow = new();
    static readonly List<(SceneObject obj, double due)> destroyLater = new();
    static readonly List<Component> destroyComponents = new();
    static readonly Stack<List<Behaviour>> listPool = new();
    static double fixedAccumulator;

    /// <summary>True between the start and the end of <see cref="Frame"/>.</summary>
    public static bool InFrame { get; private set; }

    /// <summary>Longest frame time accepted; longer gaps (a stall, a minimised window) count as this.</summary>
    public const float MaxFrameTime = 0.25f;

    static Action[] renderers = [];

    /// <summary>Called after late update, before end-of-frame waits: the host draws here. Each handler runs on its own, so one that fails does not keep the others from drawing.</summary>
    public static event Action? Render
    {
        add { if (value != null) renderers = [.. renderers, value]; }
        remove
        {
            int i = Array.LastIndexOf(renderers, value);
            if (i < 0) return;
            var list = new List<Action>(renderers);
            list.RemoveAt(i);
            renderers = list.ToArray();
        }
    }

    /// <summary>Runs one frame of <paramref name="frameTime"/> real seconds, in the engine's fixed order.</summary>
    public static void Frame(float frameTime)
    {
        if (InFrame) throw new InvalidOperationException("Runtime.Frame is not re-entrant");
        InFrame = true;
        try
        {
            float dt = Math.Clamp(float.IsFinite(frameTime) ? frameTime : 0f, 0f, MaxFrameTime);
            GameTime.FrameCount++;
            GameTime.UnscaledFrameTime = dt;
            GameTime.FrameTime = dt * GameTime.TimeScale;
            GameTime.realTime += dt;
            GameTime.time += GameTime.FrameTime;

            GameInput.BeginFrame();
            try { UISystem.RoutePointer(); }
            catch (Exception e) { Log.Error($"pointer routing failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
            RunStarts();
            RunFixedSteps();
            updaters.Each(static b => b.CallUpdate());
            Routines.Resume();
            Calls.Run();
            AnimationSystem.Update(GameTime.FrameTime);
            lateUpdaters.Each(static b => b.CallLateUpdate());
            AudioSystem.Update(dt);
            RunRenderers();
            Routines.ResumeEndOfFrame();
            RunDestroys();
            FinishSceneLoads();
            StoredSettings.Tick(GameTime.realTime);
        }
        finally { InFrame = false; }
    }

    static void RunRenderers()
    {
        var list = renderers; // a handler may add or remove handlers while drawing
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception e) { Log.Error($"rendering failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }

    static void RunStarts()
    {
        if (startQueue.Count == 0) return;
        (startQueue, startSpare) = (startSpare, startQueue);
        foreach (var b in startSpare)
        {
            b.inStartQueue = false;
            if (!b.live || b.started || b.IsDestroyed) continue;
            b.started = true;
            Register(b);
            b.CallStart();
        }
        startSpare.Clear();
    }

    /// <summary>Starts a behaviour ahead of the start phase; the queued entry is skipped later.</summary>
    internal static void StartNow(Behaviour b)
    {
        if (!b.live || b.started || b.IsDestroyed) return;
        b.started = true;
        Register(b);
        b.CallStart();
    }

    static void RunFixedSteps()
    {
        if (GameTime.FrameTime <= 0f) return;
        fixedAccumulator += GameTime.FrameTime;
        double step = GameTime.FixedStep;
        int budget = (int)Math.Ceiling(MaxFrameTime / step) + 1;
        double stepStart = GameTime.time - fixedAccumulator;
        GameTime.InPhysicsStep = true;
        try
        {
            while (fixedAccumulator + 1e-7 >= step && budget-- > 0)
            {
                GameTime.fixedTime = stepStart;
                steppers.Each(static b => b.CallPhysicsStep());
                PhysicsSystem.Step(GameTime.FixedStep);
                fixedAccumulator -= step;
                stepStart += step;
            }
            if (budget <= 0) fixedAccumulator = 0;
        }
        finally { GameTime.InPhysicsStep = false; }
        if (fixedAccumulator < 0) fixedAccumulator = 0;
        PhysicsSystem.Interpolate((float)(fixedAccumulator / step));
    }

    // ---- lifecycle ----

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

    // ---- destruction ----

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
        for (int i = destroyLater.Count - 1; i >= 0; i--)
        {
            if (destroyLater[i].obj.IsDestroyed) { destroyLater.RemoveAt(i); continue; }
            if (GameTime.time + 1e-6 < destroyLater[i].due) continue;
            if (!destroyNow.Contains(destroyLater[i].obj)) destroyNow.Add(destroyLater[i].obj);
            destroyLater.RemoveAt(i);
        }
        // Handlers may destroy more; keep going until the queue is empty.
        while (destroyNow.Count > 0 || destroyComponents.Count > 0)
        {
            if (destroyComponents.Count > 0)
            {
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
        if (c.IsDestroyed) return;
        var obj = c.SceneObject;
        if (c is Behaviour b)
        {
            b.StopAllRoutines();
            Calls.Cancel(b, null);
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

    // ---- scenes ----

    internal static void Keep(SceneObject root)
    {
        if (root.Scene == KeptScene || root.IsDestroyed) return;
        root.Reassign(KeptScene);
    }

    /// <summary>The roots of every live scene: the active one and the kept objects.</summary>
    internal static Roots AllRoots() => default;

    /// <summary>The active scene's roots, then the kept ones; a struct so that finding things allocates nothing.</summary>
    internal readonly struct Roots
    {
        public Enumerator GetEnumerator() => new(ActiveScene.roots, KeptScene.roots);

        public struct Enumerator(List<SceneObject> first, List<SceneObject> second)
        {
            int index = -1;
            bool inSecond;

            public readonly SceneObject Current => inSecond ? second[index] : first[index];

            public bool MoveNext()
            {
                index++;
                if (!inSecond && index < first.Count) return true;
                if (!inSecond) { inSecond = true; index = 0; }
                return index < second.Count;
            }
        }
    }

    internal static void FinishSceneLoads()
    {
        var bg = Scenes.background;
        if (bg != null && !bg.Abandoned && !bg.IsDone) bg.Step();
        if (bg != null && bg.IsDone && !bg.Abandoned && Scenes.pendingLoad == null)
        {
            Scenes.background = null;
            Replace(bg.scene!);
            return;
        }
        if (Scenes.pendingLoad == null) return;
        var name = Scenes.pendingLoad;
        Scenes.pendingLoad = null;
        if (Scenes.background != null) { Scenes.background.Abandon(); Scenes.background = null; }
        var load = new SceneLoad(name, Scenes.StartBuild(name));
        while (!load.Step()) { }
        Replace(load.scene!);
    }

    static void Replace(Scene next)
    {
        var old = ActiveScene;
        foreach (var root in old.roots.ToArray()) DestroyNow(root);
        old.roots.Clear();
        old.held.Clear();
        destroyLater.RemoveAll(static e => e.obj.IsDestroyed);
        ActiveScene = next;
        next.Awake = true;
        var list = RentBehaviourList();
        list.AddRange(next.held);
        next.held.Clear();
        try { Wake(list); }
        finally { ReturnBehaviourList(list); }
        Log.Info($"scene '{next.Name}' loaded");
    }

    internal static void DiscardScene(Scene scene)
    {
        foreach (var root in scene.roots.ToArray())
        {
            root.Unlink();
            MarkTreeDestroyed(root);
        }
        scene.roots.Clear();
        scene.held.Clear();
    }

    static void MarkTreeDestroyed(SceneObject o)
    {
        o.MarkDestroyed();
        foreach (var c in o.Transform.children) MarkTreeDestroyed(c.SceneObject);
    }

    /// <summary>Throws away every scene, object, routine and queued work, and starts from an empty scene.</summary>
    public static void Reset(float fixedStep = 0.02f)
    {
        // Handlers of the objects going may make new ones; those go too.
        for (int pass = 0; pass < 8 && (ActiveScene.roots.Count > 0 || KeptScene.roots.Count > 0); pass++)
        {
            foreach (var root in ActiveScene.roots.ToArray()) DestroyNow(root);
            foreach (var root in KeptScene.roots.ToArray()) DestroyNow(root);
        }
        foreach (var root in ActiveScene.roots.ToArray()) { root.Unlink(); MarkTreeDestroyed(root); }
        foreach (var root in KeptScene.roots.ToArray()) { root.Unlink(); MarkTreeDestroyed(root); }
        KeptScene.roots.Clear();
        ActiveScene = new Scene("") { Awake = true };
        BuildTarget = null;
        holdDepth = 0;
        heldAtRun.Clear();
        Routines.Clear();
        Calls.Clear();
        updaters.Clear(); lateUpdaters.Clear(); steppers.Clear();
        startQueue.Clear(); startSpare.Clear();
        destroyNow.Clear(); destroyLater.Clear(); destroyComponents.Clear();
        fixedAccumulator = 0;
        renderers = [];
        Scenes.Reset();
        GameTime.Reset(fixedStep);
        GameInput.Reset();
        PhysicsSystem.Reset();
        AnimationSystem.Reset();
        AudioSystem.Reset();
        UISystem.Reset();
        RenderWorld.Reset();
        GameRandom.Reset();
    }

    /// <summary>Counts for diagnostics and benchmarks.</summary>
    public static int UpdaterCount => updaters.Count;
    public static int RoutineCount => Routines.Count;
    /// <summary>Objects waiting for a delayed destroy.</summary>
    public static int PendingDestroyCount => destroyLater.Count;
}

/// <summary>A list of behaviours iterated every frame: removal leaves a hole, filled at the next pass.</summary>
internal sealed class BehaviourList(int kind)
{
    Behaviour?[] items = new Behaviour?[64];
    int count, holes, iterating;

    public int Count => count - holes;

    public int Add(Behaviour b)
    {
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count] = b;
        return count++;
    }

    public void RemoveAt(int slot)
    {
        items[slot] = null;
        holes++;
    }

    public void Each(Action<Behaviour> call)
    {
        if (holes > 0 && iterating == 0) Compact();
        iterating++;
        try
        {
            int n = count;
            for (int i = 0; i < n; i++)
            {
                var b = items[i];
                if (b != null) call(b);
            }
        }
        finally { iterating--; }
    }

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var b = items[i];
            if (b == null) continue;
            items[w] = b;
            switch (kind)
            {
                case 0: b.updateSlot = w; break;
                case 1: b.lateSlot = w; break;
                default: b.stepSlot = w; break;
            }
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = holes = 0;
    }
}
