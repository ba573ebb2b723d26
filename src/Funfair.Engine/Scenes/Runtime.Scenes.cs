/*
 * Replaces the active scene, keeps chosen roots across replacements, and resets the engine.
 * FinishSceneLoads, run near the end of a frame, advances a background load by one step or builds
 * a requested scene completely, then passes the result to Replace. Replace destroys the old roots
 * with their notifications, installs the new scene and wakes its held behaviours. Roots in
 * KeptScene survive Replace but not Reset.
 */
namespace Funfair.Engine;

public static partial class Runtime
{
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

            /// <summary>
            /// With two active roots and one kept, index goes 0, 1, then fails at 2, restarts at 0
            /// in the second list and ends at 1.
            /// </summary>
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
        // A finished background scene goes in only if no direct load is pending; otherwise the
        // direct load wins and the background one is abandoned below.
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
        // Builds the whole scene within this frame, unlike a background load, which gets one step
        // per frame.
        while (!load.Step()) { }
        Replace(load.scene!);
    }

    static void Replace(Scene next)
    {
        var old = ActiveScene;
        foreach (var root in old.roots.ToArray()) DestroyNow(root);
        old.roots.Clear();
        old.held.Clear();
        // Delayed destroys of kept objects stay queued.
        destroyLater.RemoveAll(static e => e.obj.IsDestroyed);
        ActiveScene = next;
        // Set before waking, so behaviours attached by the woken handlers are activated at once
        // instead of joining a held list that has already been emptied.
        next.Awake = true;
        UISystem.ForgetFocus();
        var list = RentBehaviourList();
        list.AddRange(next.held);
        next.held.Clear();
        try { Wake(list); }
        finally { ReturnBehaviourList(list); }
        Log.Info($"scene '{next.Name}' loaded");
    }

    /// <summary>
    /// Drops a scene without calling OnDisable or OnDestroy; its objects are only unlinked and
    /// marked destroyed.
    /// </summary>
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
        // Whatever handlers still created after eight passes is removed without notifications, so
        // the reset is sure to end.
        foreach (var root in ActiveScene.roots.ToArray()) { root.Unlink(); MarkTreeDestroyed(root); }
        foreach (var root in KeptScene.roots.ToArray()) { root.Unlink(); MarkTreeDestroyed(root); }
        // KeptScene is one lasting instance, so it is emptied, while the active scene is replaced
        // by a new one.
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
}
