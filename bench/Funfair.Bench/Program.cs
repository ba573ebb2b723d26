using System.Diagnostics;
using System.Numerics;
using Funfair.Content;
using Funfair.Engine;

// Measures whole scenes headless: frame cost and allocation in steady state.
// Usage: dotnet run -c Release --project bench/Funfair.Bench -- [scene] [--frames N] [--warmup N]

string? sceneName = null;
int frames = 1000, warmup = 300;
bool play = false, vehicles = false, ride = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var f) && f > 0: frames = f; i++; break;
        case "--warmup" when i + 1 < args.Length && int.TryParse(args[i + 1], out var w) && w >= 0: warmup = w; i++; break;
        // Gameplay as a player sees it: the task card closed and the avatar running across the park.
        case "--play": play = true; break;
        // As --play, with the car, the boat and the helicopter moving too.
        case "--vehicles": play = vehicles = true; break;
        // Level 9 with the motorbike ridden round at full throttle.
        case "--ride": play = ride = true; break;
        // The physics step of one motorbike with its rider, on its own.
        case "--bike-step": return WheelsRun.StepCost(frames, warmup);
        case "--help" or "-h":
            Console.WriteLine("Usage: Funfair.Bench [scene] [--frames N] [--warmup N] [--play] [--vehicles] [--ride] [--bike-step]");
            return 0;
        default:
            if (args[i].StartsWith("--")) { Console.Error.WriteLine($"unknown option {args[i]}"); return 2; }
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
if (ride) StoredSettings.SetInt("Activity", Level9Plan.Index);
Scenes.Load(sceneName);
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
    if (gm.player?.GetComponent<ThirdPersonWalker>() is { } walker)
    {
        // Left and right turn the player: face north-north-west, then run straight on.
        walker.Transform.Rotation = Maths.FromEuler(0f, -17f, 0f);
        walker.MoveInput = new Vector2(0f, 1f);
        walker.RunInput = true;
    }
}
if (ride && !WheelsRun.Start()) Console.Error.WriteLine("--ride: no wheeled vehicle came out");
if (vehicles && !(Funfair.Game.GameManager.instance is { } host && VehicleRun.Start(host)))
    Console.Error.WriteLine("--vehicles: this scene has no park vehicles");
for (int i = 0; i < warmup; i++) Runtime.Frame(dt);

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

Console.WriteLine($"scene {sceneName}: {frames} frames after {warmup} warm-up frames, {Runtime.UpdaterCount} updating behaviours");
Console.WriteLine($"  frame cost  median {Percentile(0.5):0.000} ms   p99 {Percentile(0.99):0.000} ms   max {cost[^1]:0.000} ms");
Console.WriteLine($"  allocated   {allocated / (double)frames:0.0} bytes per frame   ({gcs} gen-0 collections; {allocatingFrames} frames allocated, the largest {largest} bytes)");
if (play && startPos is { } from && Funfair.Game.GameManager.instance?.player is { } p)
    Console.WriteLine($"  the player moved {Vector3.Distance(from, p.Transform.Position):0.0} m while measured");
if (vehicles) Console.WriteLine("  " + VehicleRun.Report());
if (ride) Console.WriteLine("  " + WheelsRun.Report());
if (errors > 0) Console.WriteLine($"  {errors} errors were logged");
return 0;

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
