/*
 * Opens a play session and checks the rides in it as a whole. Expected pairs each ride's component
 * type with its plot; the first test uses it to find the rides, check where they stand and see
 * that something on each one moves. The second test measures what a frame allocates in the same
 * park. Both store the setting before they open the session.
 */
using System.Numerics;
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;
using Funfair.Content.Tests.Levels;

namespace Funfair.Content.Tests.Rides;

/// <summary>The seventeen rides as the gameplay scene holds them: each on its plot, running from the load, for free.</summary>
public sealed class ParkRidesTests
{
    static readonly (Type ride, string plot)[] Expected =
    [
        (typeof(RideRiesenrad), "BigWheel"), (typeof(RideDampfkarussell), "SteamCarousel"),
        (typeof(RideAutoscooter), "BumperCars"), (typeof(RideFlyingCircus), "FlyingCircus"),
        (typeof(RideBreakdancer), "Breakdancer"), (typeof(RideBooster), "Booster"), (typeof(RideOctopus), "Octopus"),
        (typeof(RideTopscan), "TopScan"), (typeof(RideTopspin), "TopSpin"), (typeof(RideFrisbee), "Frisbee"),
        (typeof(RideSchiffschaukel), "SwingBoat"), (typeof(RideCondor), "Condor"), (typeof(RideFlyaway), "Flyaway"),
        (typeof(RideTakeoff), "TakeOff"), (typeof(RideFreefall), "FreeFall"),
        (typeof(RideWasserbahn), "WaterFlume"), (typeof(RideWildeMaus), "WildMouse"),
    ];

    [Fact]
    public void Every_ride_stands_on_its_plot_and_runs_from_the_load()
    {
        using var rt = HeadlessRuntime.Start();
        StoredSettings.SetInt("Activity", 3);
        PlayThroughTests.Session.Open(rt);

        var rides = SceneObject.FindAll<Behaviour>().Where(b => Expected.Any(e => e.ride == b.GetType())).ToList();
        // Sorting both sides leaves only the contents to compare: a missing ride or a second copy
        // of one fails here. Single below depends on that.
        Assert.Equal(Expected.Select(e => e.ride.Name).Order(), rides.Select(r => r.GetType().Name).Order());

        var start = new Dictionary<Behaviour, (Transform t, Matrix4x4 pose)[]>();
        foreach (var (type, plotName) in Expected)
        {
            var ride = rides.Single(r => r.GetType() == type);
            var plot = ParkLayout.PlotNamed(plotName);
            var at = new Vector2(ride.Transform.Position.X, ride.Transform.Position.Z);
            Assert.True(MathF.Abs(at.X - plot.Center.X) <= plot.Size.X / 2 && MathF.Abs(at.Y - plot.Center.Y) <= plot.Size.Y / 2,
                $"{type.Name} stands at {at}, off its plot {plotName}");
            // Matrices are values, so they keep the poses from the load while the transforms move
            // on.
            start[ride] = Below(ride.Transform).Select(t => (t, t.LocalToWorld)).ToArray();
        }

        rt.Run(1.5f);
        Assert.Empty(rt.Errors);
        foreach (var (ride, parts) in start)
        {
            Assert.True(ride.Enabled, $"{ride.GetType().Name} switched itself off");
            // One moving part is enough. Rotation is tested besides position because a part
            // spinning about its own origin stays in place.
            Assert.Contains(parts, p => Vector3.Distance(p.t.Position, p.pose.Translation) > 0.05f
                || Maths.Angle(Quaternion.CreateFromRotationMatrix(p.pose), p.t.Rotation) > 1f);
        }
    }

    /// <summary>
    /// Yields children before their siblings' subtrees, depth first, and leaves out t itself.
    /// </summary>
    static IEnumerable<Transform> Below(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            yield return t.GetChild(i);
            foreach (var d in Below(t.GetChild(i))) yield return d;
        }
    }

    [Fact]
    public void A_park_full_of_running_rides_allocates_nothing_per_frame()
    {
        using var rt = HeadlessRuntime.Start();
        StoredSettings.SetInt("Activity", 3);
        PlayThroughTests.Session.Open(rt);
        // Three seconds run first, so that allocations made while the park gets going stay out of
        // the measurement.
        rt.Run(3f);
        Assert.Equal(0, rt.AllocatedPerFrame());
    }
}
