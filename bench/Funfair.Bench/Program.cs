using System.Diagnostics;
using System.Numerics;
using Funfair.Content;
using Funfair.Engine;

// Measures whole scenes headless: frame cost and allocation in steady state.
// Usage: dotnet run -c Release --project bench/Funfair.Bench -- [scene] [--frames N] [--warmup N] [--level N] [--play] [--vehicles] [--ride] [--bike-step]

const string Usage = "Usage: Funfair.Bench [scene] [--frames N] [--warmup N] [--max-warmup N] [--level N] [--play] [--vehicles] [--ride] [--bike-step]";
string? sceneName = null;
int frames = 1000, warmup = 300, maxWarmup = 60000;
int? level = null;
bool play = false, vehicles = false, ride = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var f) && f > 0: frames = f; i++; break;
        // The least warm-up; it goes on until the frame cost is steady (or --max-warmup frames).
        case "--warmup" when i + 1 < args.Length && int.TryParse(args[i + 1], out var w) && w >= 0: warmup = w; i++; break;
        case "--max-warmup" when i + 1 < args.Length && int.TryParse(args[i + 1], out var m) && m >= 0: maxWarmup = m; i++; break;
        case "--level":
            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], out var l) || !Funfair.Game.PlayableProgress.IsLevel(l))
            {
                Console.Error.WriteLine($"--level wants a level number from 0 to {Funfair.Game.PlayableProgress.LevelCount - 1}, not '{(i + 1 < args.Length ? args[i + 1] : "")}'");
                return 2;
            }
            level = l;
            i++;
            break;
        // Gameplay as a player sees it: the task card closed and the avatar running across the park.
        case "--play": play = true; break;
        // As --play, with the car, the boat and the helicopter moving too.
        case "--vehicles": play = vehicles = true; break;
        // Level 9 with the motorbike ridden round at full throttle.
        case "--ride": play = ride = true; break;
        // The physics step of one motorbike with its rider, on its own.
        case "--bike-step": return WheelsRun.StepCost(frames, warmup);
        case "--help" or "-h":
            Console.WriteLine(Usage);
            return 0;
        default:
            if (args[i].StartsWith("--")) { Console.Error.WriteLine($"unknown or incomplete option {args[i]}\n{Usage}"); return 2; }
            sceneName = args[i];
            break;
    }
}

Runtime.Reset();
StoredSettings.UseMemory();
int errors = 0;
Log.ResetSinks(console: false);
Log.AddSink((level, text) => { if (level == LogLevel.Error && errors++ < 5) Console.Error.WriteLine("error: " + text); });

GameScenes.RegisterAll();
Scenes.Register(Spinners.Name, Spinners.Build);
sceneName ??= Scenes.IsRegistered("Gameplay") ? "Gameplay" : Spinners.Name;
if (!Scenes.IsRegistered(sceneName))
{
    Console.Error.WriteLine($"no scene '{sceneName}'; registered: {string.Join(", ", Scenes.Registered)}");
    return 2;
}

const float dt = 1f / 60f;
if (ride) level ??= Level9Plan.Index;
if (level is int chosen)
{
    StoredSettings.SetInt("Activity", chosen);
    StoredSettings.SetInt("UnlockedLevel", chosen);
}
Scenes.Load(sceneName);
PlayRoute? route = null;
for (int i = 0; i < 60; i++) Runtime.Frame(dt);
if (play && Funfair.Game.GameManager.instance is { } gm)
{
    // Skip an opening cutscene and close the task card, the way a player gets going.
    for (int i = 0; i < 600 && !(gm.leveTaskPanel?.ActiveSelf ?? true); i++)
    {
        // One press per cutscene: each press jumps back to just before its end.
        if (Funfair.Game.TimelineManager.Instance is { } tm && tm.CutsceneCamera.SceneObject.ActiveSelf
            && tm.SkipButton.SceneObject.ActiveInHierarchy && tm.cutscenePlayer.Time < tm.cutscenePlayer.Duration - 0.5)
            tm.SkipButton.Click();
        Runtime.Frame(dt);
    }
    gm.LevelTaskHide();
    if (gm.player?.GetComponent<ThirdPersonWalker>() is { } walker) route = new PlayRoute(walker);
}
if (ride && !WheelsRun.Start()) Console.Error.WriteLine("--ride: no wheeled vehicle came out");
if (vehicles && !(Funfair.Game.GameManager.instance is { } host && VehicleRun.Start(host)))
    Console.Error.WriteLine("--vehicles: this scene has no park vehicles");
var (warmed, steady, warmSeconds) = WarmUp();

var startPos = Funfair.Game.GameManager.instance?.player?.Transform.Position;
var cost = new double[frames];
long allocated = 0, largest = 0;
int allocatingFrames = 0;
GC.Collect();
GC.WaitForPendingFinalizers();
int gcBefore = GC.CollectionCount(0);
var sw = new Stopwatch();
for (int i = 0; i < frames; i++)
{
    long before = GC.GetAllocatedBytesForCurrentThread();
    route?.Steer(dt);
    sw.Restart();
    Runtime.Frame(dt);
    sw.Stop();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    allocated += bytes;
    if (bytes > 0) { allocatingFrames++; largest = Math.Max(largest, bytes); }
    cost[i] = sw.Elapsed.TotalMilliseconds;
}
int gcs = GC.CollectionCount(0) - gcBefore;
Array.Sort(cost);
double Percentile(double p) => cost[Math.Clamp((int)Math.Ceiling(p * frames) - 1, 0, frames - 1)];

Console.WriteLine($"scene {sceneName}{(level is int lv ? $" level {lv}" : "")}: {frames} frames after {warmed} warm-up frames ({warmSeconds:0.0} s), {Runtime.UpdaterCount} updating behaviours");
Console.WriteLine(steady
    ? "  warm-up     steady: the runtime compiled nothing more and the median moved under 5% over the last windows"
    : $"  warm-up     NOT steady after {warmed} frames (raise --max-warmup, or quiet the machine): the figures below may be high");
Console.WriteLine($"  frame cost  median {Percentile(0.5):0.000} ms   p99 {Percentile(0.99):0.000} ms   max {cost[^1]:0.000} ms");
Console.WriteLine($"  allocated   {allocated / (double)frames:0.0} bytes per frame   ({gcs} gen-0 collections; {allocatingFrames} frames allocated, the largest {largest} bytes)");
if (play && startPos is { } from && Funfair.Game.GameManager.instance?.player is { } p)
    Console.WriteLine($"  the player moved {Vector3.Distance(from, p.Transform.Position):0.0} m while measured"
        + (route != null ? $"; on its round of the park it ran {route.Distance:0} m, reached {route.Reached} waypoints and stepped aside {route.Detours} times" : ""));
if (Funfair.Game.GameManager.instance is { IsDestroyed: false } over)
{
    // A long warm-up can outlast a level's countdown: say what was measured.
    if (over.losePanel?.ActiveSelf == true) Console.WriteLine("  note        the level's countdown ran out during the warm-up: the lose panel was up while measured");
    if (GameTime.TimeScale == 0f) Console.WriteLine("  note        the game was paused while measured");
}
if (vehicles) Console.WriteLine("  " + VehicleRun.Report());
if (ride) Console.WriteLine("  " + WheelsRun.Report());
if (errors > 0) Console.WriteLine($"  {errors} errors were logged");
return 0;

// Runs frames until the frame cost is steady: at least --warmup frames and a second, then windows of at
// least 200 frames and a quarter second, until two windows in a row compiled no method (tiered compilation
// has settled) and their medians moved less than 5%.
(int frames, bool steady, double seconds) WarmUp()
{
    int done = 0;
    var clock = Stopwatch.StartNew();
    while (done < warmup || clock.Elapsed.TotalSeconds < 1.0)
    {
        route?.Steer(dt);
        Runtime.Frame(dt);
        done++;
    }
    var window = new List<double>(4096);
    double previous = double.NaN;
    int steadyWindows = 0;
    while (done < Math.Max(maxWarmup, warmup))
    {
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        window.Clear();
        var windowClock = Stopwatch.StartNew();
        while (window.Count < 200 || windowClock.Elapsed.TotalSeconds < 0.25)
        {
            route?.Steer(dt);
            long start = Stopwatch.GetTimestamp();
            Runtime.Frame(dt);
            window.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            done++;
        }
        window.Sort();
        double median = window[window.Count / 2];
        bool quiet = System.Runtime.JitInfo.GetCompiledMethodCount() == compiled;
        bool close = !double.IsNaN(previous) && Math.Abs(median - previous) <= 0.05 * previous;
        steadyWindows = quiet && close ? steadyWindows + 1 : 0;
        previous = median;
        if (steadyWindows >= 2) return (done, true, clock.Elapsed.TotalSeconds);
    }
    return (done, false, clock.Elapsed.TotalSeconds);
}

/// <summary>A synthetic scene: many behaviours, each turning its own object.</summary>
static class Spinners
{
    public const string Name = "Spinners";
    public const int Count = 1000;

    public static void Build()
    {
        var root = new SceneObject("Spinners");
        var mesh = MeshBuilder.Box(0.5f, 0.5f, 0.5f);
        var material = new Material(Color.Orange, "spinner");
        for (int i = 0; i < Count; i++)
        {
            var o = new SceneObject("Spinner " + i, root);
            o.Transform.LocalPosition = new Vector3(i % 40, 0, i / 40);
            o.AddComponent<MeshFilter>().Mesh = mesh;
            o.AddComponent<MeshRenderer>().SharedMaterial = material;
            o.AddComponent<Spin>().DegreesPerSecond = 30 + i % 90;
        }
    }
}

sealed class Spin : Behaviour
{
    public float DegreesPerSecond;

    protected override void OnUpdate() => Transform.Rotate(0, DegreesPerSecond * GameTime.FrameTime, 0);
}
