using System.Collections;

namespace Funfair.Engine;

/// <summary>Scenes registered by name, loaded at once or in the background.</summary>
public static class Scenes
{
    internal static readonly Dictionary<string, Func<IEnumerable<float>>> Builders = new(StringComparer.Ordinal);
    internal static readonly List<string> Order = new();
    internal static string? pendingLoad;
    internal static SceneLoad? background;

    /// <summary>Registers a scene built in one go.</summary>
    public static void Register(string name, Action build) => Register(name, () => Single(build));

    /// <summary>Registers a scene built in steps; each yielded value is the build's progress (0..1), one step per frame when loading in the background.</summary>
    public static void Register(string name, Func<IEnumerable<float>> steppedBuild)
    {
        if (!Builders.ContainsKey(name)) Order.Add(name);
        Builders[name] = steppedBuild;
    }

    static IEnumerable<float> Single(Action build) { build(); yield return 1f; }

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);
    public static IReadOnlyList<string> Registered => Order;
    /// <summary>The first scene registered: the one the game opens with.</summary>
    public static string? First => Order.Count > 0 ? Order[0] : null;

    public static string ActiveName => Runtime.ActiveScene.Name;
    public static Scene Active => Runtime.ActiveScene;

    /// <summary>True once the game asked to close; the host ends its loop after the frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Asks the host to close the game after this frame (headless, only the request is kept).</summary>
    public static void Quit()
    {
        if (!QuitRequested) Log.Info("the game asked to quit");
        QuitRequested = true;
    }

    /// <summary>Replaces the scene at the end of this frame (at once when called outside a frame).</summary>
    public static void Load(string name)
    {
        if (!Builders.ContainsKey(name)) { Log.Error($"Scenes.Load: no scene is registered as '{name}'"); return; }
        pendingLoad = name;
        if (!Runtime.InFrame) Runtime.FinishSceneLoads();
    }

    /// <summary>Builds the scene over the next frames; it replaces the current one on the frame the build is done.</summary>
    public static SceneLoad LoadInBackground(string name)
    {
        if (!Builders.ContainsKey(name))
        {
            Log.Error($"Scenes.LoadInBackground: no scene is registered as '{name}'");
            return SceneLoad.Failed(name);
        }
        background?.Abandon();
        background = new SceneLoad(name, StartBuild(name));
        return background;
    }

    /// <summary>The builder's steps; a builder that fails before its first step is logged and builds nothing.</summary>
    internal static IEnumerable<float> StartBuild(string name)
    {
        try { return Builders[name](); }
        catch (Exception e)
        {
            Log.Error($"building scene '{name}' failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            return [];
        }
    }

    internal static void Reset()
    {
        Builders.Clear();
        Order.Clear();
        pendingLoad = null;
        QuitRequested = false;
        background?.Abandon();
        background = null;
    }
}

/// <summary>A scene being built in the background.</summary>
public sealed class SceneLoad
{
    readonly IEnumerator<float>? steps;
    internal Scene? scene;
    bool abandoned;

    public string Name { get; }
    public float Progress { get; private set; }
    public bool IsDone { get; private set; }

    internal SceneLoad(string name, IEnumerable<float>? build)
    {
        Name = name;
        steps = build?.GetEnumerator();
    }

    internal static SceneLoad Failed(string name) => new(name, null) { IsDone = true, abandoned = true };

    internal bool Abandoned => abandoned;

    internal void Abandon()
    {
        abandoned = true;
        if (scene != null) Runtime.DiscardScene(scene);
        scene = null;
    }

    /// <summary>Runs one build step into the scene being made; returns true when the build finished.</summary>
    internal bool Step()
    {
        scene ??= new Scene(Name);
        bool more;
        var previous = Runtime.BuildTarget;
        Runtime.BuildTarget = scene;
        try { more = steps!.MoveNext(); if (more) Progress = Math.Clamp(steps.Current, 0f, 0.999f); }
        catch (Exception e)
        {
            Log.Error($"building scene '{Name}' failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            more = false;
        }
        finally { Runtime.BuildTarget = previous; }
        if (!more) { Progress = 1f; IsDone = true; }
        return !more;
    }
}
