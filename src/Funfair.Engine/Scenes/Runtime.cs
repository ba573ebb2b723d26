namespace Funfair.Engine;

/// <summary>
/// The frame loop and the lifecycle of behaviours. The host and the test kit drive it through <see cref="Frame"/>.
/// </summary>
public static partial class Runtime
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
            try { UISystem.RouteKeys(); }
            catch (Exception e) { Log.Error($"key navigation failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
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
        FixedStepTicks = 0;
        if (GameTime.FrameTime <= 0f) return;
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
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
        FixedStepTicks = System.Diagnostics.Stopwatch.GetTimestamp() - began;
    }

    /// <summary>
    /// Stopwatch ticks the last frame spent in its fixed steps: the behaviours' physics steps, the physics world's
    /// step and the interpolation of the bodies; for benchmarks that time the physics apart from the frame.
    /// </summary>
    public static long FixedStepTicks { get; private set; }

    /// <summary>Counts for diagnostics and benchmarks.</summary>
    public static int UpdaterCount => updaters.Count;
    public static int RoutineCount => Routines.Count;
    /// <summary>Objects waiting for a delayed destroy.</summary>
    public static int PendingDestroyCount => destroyLater.Count;
}
