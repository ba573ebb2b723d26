using System.Diagnostics;
using System.Numerics;
using Funfair.Content;
using Funfair.Engine;
using WheelsSystem;

/// <summary>The wheeled vehicles under measurement: level 9's bike ridden in circles, and one bike's physics step alone.</summary>
static class WheelsRun
{
    static Vehicle? bike;
    static Vector3 start;
    static float travelled;
    static Vector3 last;

    /// <summary>
    /// The bar held a little to the right and the throttle on below a steady pace: the bike circles on the track.
    /// At full throttle the circle widens with speed until it ends against a berm or a tyre stack.
    /// </summary>
    public static bool Start()
    {
        // The level starts the bike a moment after the task card: wait for it.
        for (int i = 0; i < 120 && SceneObject.FindAll<Vehicle>().Length != 1; i++) Runtime.Frame(1f / 60f);
        var all = SceneObject.FindAll<Vehicle>();
        if (all.Length != 1) return false;
        bike = all[0];
        VehicleInput.gas = 1f;
        VehicleInput.steering = 0.35f;
        start = last = bike.Transform.Position;
        Runtime.Render += Track;
        return true;
    }

    static void Track()
    {
        if (bike == null) return;
        var p = bike.Transform.Position;
        travelled += Vector3.Distance(p, last);
        last = p;
        VehicleInput.gas = bike.body!.Velocity.Length() < Pace ? 1f : 0f;
    }

    const float Pace = 6f;

    public static string Report() => bike == null ? "no bike" :
        $"the bike rode {travelled:0} m at {bike.body!.Velocity.Length():0.0} m/s, {Vector3.Distance(start, bike.Transform.Position):0.0} m from its start, upright {Vector3.Dot(bike.Transform.Up, Vector3.UnitY):0.00}";

    /// <summary>
    /// Steps a world of flat ground with and without one bike riding at full throttle, one fixed step a frame, and
    /// prints the difference: what the bike, its rider and its behaviours add to a frame, and to its physics step
    /// alone (the fixed-step behaviours and the world's step, without the rider's pose and the suspension visuals,
    /// which run once a rendered frame).
    /// </summary>
    public static int StepCost(int frames, int warmup)
    {
        (double frame, double physics) Run(bool withBike)
        {
            Runtime.Reset();
            StoredSettings.UseMemory();
            VehicleInput.ResetRecord();
            Scenes.Register("BikeStep", () =>
            {
                var ground = new SceneObject("Ground");
                var box = ground.AddComponent<BoxCollider>();
                box.Center = new Vector3(0, -0.5f, 0);
                box.Size = new Vector3(400, 1, 400);
                if (withBike) WheeledVehicles.Motorbike(new Place(0, 0, 0), FigureLook.Boy);
            });
            Scenes.Load("BikeStep");
            VehicleInput.gas = 1f;
            VehicleInput.steering = 0.3f;
            var step = GameTime.FixedStep;
            for (int i = 0; i < warmup; i++) Runtime.Frame(step);
            var cost = new double[frames];
            var physics = new double[frames];
            var sw = new Stopwatch();
            long allocated = 0;
            for (int i = 0; i < frames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                Runtime.Frame(step);
                sw.Stop();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                cost[i] = sw.Elapsed.TotalMilliseconds;
                physics[i] = Runtime.FixedStepTicks * 1000.0 / Stopwatch.Frequency;
            }
            Array.Sort(cost);
            Array.Sort(physics);
            Console.WriteLine($"  {(withBike ? "ground and a bike" : "ground alone"),-18} median {cost[frames / 2]:0.000} ms a frame   p99 {cost[(int)(frames * 0.99)]:0.000} ms   {allocated / (double)frames:0.0} bytes a frame");
            Console.WriteLine($"  {"",-18} of which the physics step: median {physics[frames / 2]:0.000} ms   p99 {physics[(int)(frames * 0.99)]:0.000} ms");
            return (cost[frames / 2], physics[frames / 2]);
        }
        Console.WriteLine($"one fixed step a frame, {frames} frames after {warmup}:");
        var empty = Run(false);
        var full = Run(true);
        Console.WriteLine($"  the bike with its rider costs {full.frame - empty.frame:0.000} ms a frame, {full.physics - empty.physics:0.000} ms of it in the physics step");
        return 0;
    }
}
