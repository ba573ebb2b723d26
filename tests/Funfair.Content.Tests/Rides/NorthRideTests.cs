/*
 * Checks the free fall, the water flume and the wild mouse: each built alone in a headless
 * runtime, then the wild mouse inside a played level, and last the plots of the two track rides as
 * plain layout data. The track rides share their tests, and TrackOf, CarsOf, LeadIn and LoopOf
 * turn a ride's name into its track, car objects and clip names. A car plays its own lead-in clip
 * first and the loop clip after it, so the tests sample both clips directly and also let the ride
 * run. Car positions are compared with the track in the ride's own space.
 */
using System.Numerics;
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;
using Funfair.Content.Tests.Levels;

namespace Funfair.Content.Tests.Rides;

public sealed class NorthRideTests
{
    const float Frame = 1f / 30f;

    /// <summary>
    /// Object names count from 1 and the array from 0, so car n sits at index n - 1. The tests rely
    /// on this to pair a car with its lead-in.
    /// </summary>
    static readonly string[] FlumeBoats = Enumerable.Range(1, WaterFlumeModel.Boats).Select(n => "wasserbahn_boot" + n).ToArray();
    static readonly string[] MouseCars = Enumerable.Range(1, WildMouseModel.Cars).Select(n => "wilde_maus_wagen" + n).ToArray();

    /// <summary>
    /// Builds one ride on its real plot under a fresh "Rides" object. The root is assigned inside
    /// the callback, so returning it works only because rt.Build has run the callback by then. A
    /// name that matches neither case builds the wild mouse.
    /// </summary>
    static SceneObject BuildAlone(HeadlessRuntime rt, string ride)
    {
        SceneObject root = null!;
        rt.Build(() =>
        {
            var rides = new SceneObject("Rides");
            root = RideKit.Root(ride, ParkLayout.PlotNamed(ride), rides);
            switch (ride)
            {
                case "FreeFall": FreeFallModel.Build(root); break;
                case "WaterFlume": WaterFlumeModel.Build(root); break;
                default: WildMouseModel.Build(root); break;
            }
        });
        return root;
    }

    /// <summary>
    /// Here and in the helpers below, the flume is the tested name and any other name means the
    /// mouse. A third track ride therefore needs a branch in each of them.
    /// </summary>
    static RideTrack TrackOf(string ride) => ride == "WaterFlume" ? RideTracks.Flume : RideTracks.Mouse;
    static string[] CarsOf(string ride) => ride == "WaterFlume" ? FlumeBoats : MouseCars;

    /// <summary>Car n's own lead-in, or null for the flume's sixth boat, which starts on the loop.</summary>
    static string? LeadIn(string ride, int n) => ride == "WaterFlume" ? (n < 6 ? "init" + n : null) : "fahren_init" + n;
    static string LoopOf(string ride) => ride == "WaterFlume" ? "fahren" : "fahren_loop";

    /// <summary>
    /// Paths start at the ride's root. For the track rides their order matters too: the n-th path
    /// is car n, and its lead-in's name is derived from n.
    /// </summary>
    [Theory]
    [InlineData("FreeFall", new[] { "plattform", "plattform/mast", "plattform/mast/gondel" })]
    [InlineData("WaterFlume", new[] { "wasserbahn_boot1", "wasserbahn_boot2", "wasserbahn_boot3", "wasserbahn_boot4", "wasserbahn_boot5", "wasserbahn_boot6" })]
    [InlineData("WildMouse", new[] { "wilde_maus_wagen1", "wilde_maus_wagen2", "wilde_maus_wagen3", "wilde_maus_wagen4", "wilde_maus_wagen5", "wilde_maus_wagen6", "wilde_maus_wagen7" })]
    public void Every_part_the_ride_moves_is_where_it_looks(string ride, string[] paths)
    {
        // Built twice, as a restart does: the second build takes its meshes from the cache.
        using (var first = HeadlessRuntime.Start()) BuildAlone(first, ride);
        using var rt = HeadlessRuntime.Start();
        var root = BuildAlone(rt, ride);
        foreach (var path in paths)
        {
            var part = root.Transform.Find(path);
            Assert.True(part != null, $"{ride} has no '{path}'");
            // Driven parts rest unturned: the ride writes their whole rotation.
            if (ride == "FreeFall") Assert.Equal(Quaternion.Identity, part!.LocalRotation);
        }
        // Only the track rides are checked for clips. Each car needs a player, the loop and its
        // own lead-in; for the flume's boat 6 LeadIn gives null, so the loop alone is required.
        if (ride != "FreeFall")
        {
            for (int n = 1; n <= paths.Length; n++)
            {
                var player = root.Transform.Find(paths[n - 1])!.SceneObject.GetComponent<ClipPlayer>();
                Assert.True(player != null, $"{paths[n - 1]} has no clip player");
                Assert.True(player!.HasClip(LoopOf(ride)));
                if (LeadIn(ride, n) is string lead) Assert.True(player.HasClip(lead), $"{paths[n - 1]} lacks '{lead}'");
            }
        }
        // Every scene build makes the fence that stops walkers, even when the meshes come from the cache.
        Assert.NotNull(root.Transform.Find("fence"));
        Assert.NotEmpty(root.Transform.Find("fence")!.SceneObject.GetComponentsInChildren<BoxCollider>());
        Assert.Empty(rt.Errors);
    }

    [Fact]
    public void Free_fall_gondola_runs_from_the_deck_to_just_below_the_crown()
    {
        using var rt = HeadlessRuntime.Start();
        var root = BuildAlone(rt, "FreeFall");
        var mast = root.Transform.Find("plattform/mast")!;
        var gondel = root.Transform.Find("plattform/mast/gondel")!;
        // DeckHeight counts from the root, so the root's world height is added before it is
        // compared with world positions. The mast's origin must lie on the deck's top, which makes
        // the gondola's local height its height above the deck.
        float deckTop = root.Transform.Position.Y + FreeFallModel.DeckHeight;
        Assert.Equal(deckTop, mast.Position.Y, 3);

        // The ride moves it along the mast only.
        var seen = new List<Vector3>();
        // 240 steps of 1/30 s make 8 seconds. In that time the gondola must come below 1 and rise
        // above 27, without passing Lowest or Highest by more than 0.01.
        for (int i = 0; i < 240; i++) { rt.Step(Frame); seen.Add(gondel.LocalPosition); }
        Assert.All(seen, p => Assert.True(MathF.Abs(p.X) < 1e-4f && MathF.Abs(p.Z) < 1e-4f));
        Assert.InRange(seen.Min(p => p.Y), FreeFallModel.Lowest - 0.01f, 1f);
        Assert.InRange(seen.Max(p => p.Y), 27f, FreeFallModel.Highest + 0.01f);
        Assert.Empty(rt.Errors);

        // From here the height is set by hand. No step may come between setting and measuring, or
        // the running ride could move the gondola again.
        gondel.LocalPosition = new Vector3(0, FreeFallModel.Lowest, 0);
        // At the bottom its footboard sinks just into the deck, so the riders step straight off.
        Assert.InRange(gondel.Position.Y, deckTop - 0.15f, deckTop);
        gondel.LocalPosition = new Vector3(0, FreeFallModel.Highest, 0);
        // These are the bounds of the gondola's own mesh in its local space. Adding max.Y to its
        // height gives the top only while the gondola is neither turned nor scaled.
        var (_, max) = gondel.SceneObject.GetComponent<MeshFilter>()!.Mesh!.Bounds();
        Assert.True(gondel.Position.Y + max.Y < mast.Position.Y + FreeFallModel.MastHeight,
            "the gondola at the top would rise past the mast's crown");
        // The counterpart of the check above: together they place the gondola's top within the
        // last 2 metres below the crown.
        Assert.True(FreeFallModel.Highest + max.Y > FreeFallModel.MastHeight - 2f, "the gondola stops well short of the top");
    }

    public static TheoryData<string> TrackRides() => new("WaterFlume", "WildMouse");

    [Theory]
    [MemberData(nameof(TrackRides))]
    public void Lead_ins_end_where_the_loop_begins_and_the_loop_closes(string ride)
    {
        var track = TrackOf(ride);
        using var rt = HeadlessRuntime.Start();
        var root = BuildAlone(rt, ride);
        var cars = CarsOf(ride);
        var loop = root.Transform.Find(cars[0])!.SceneObject.GetComponent<ClipPlayer>()!.GetClip(LoopOf(ride))!;
        Assert.InRange(loop.Length, 30f, 45f);
        // The poses at time 0 and at Length must agree in both place and facing, or the car would
        // jump each time the loop starts over.
        var (first, firstTurn) = Sample(loop, 0f);
        var (last, lastTurn) = Sample(loop, loop.Length);
        Assert.True(Vector3.Distance(first, last) < 1e-3f, "the loop does not come back to its start");
        Assert.True(Maths.Angle(firstTurn, lastTurn) < 0.5f);

        float total = 0f;
        for (int n = 1; n <= cars.Length; n++)
        {
            // The flume's boat 6 has no lead-in, so it is skipped and adds nothing to the total.
            if (LeadIn(ride, n) is not string name) continue;
            var clip = root.Transform.Find(cars[n - 1])!.SceneObject.GetComponent<ClipPlayer>()!.GetClip(name)!;
            // The last pose of the lead-in has to be the loop's first pose, because the car passes
            // from one clip to the other at that point.
            var (end, endTurn) = Sample(clip, clip.Length);
            Assert.True(Vector3.Distance(end, first) < 1e-3f, $"'{name}' ends {Vector3.Distance(end, first):0.###} m from the loop's start");
            Assert.True(Maths.Angle(endTurn, firstTurn) < 0.5f, $"'{name}' ends facing another way than the loop starts");
            // Its start lies on the track, a lead-in's length before the lap's end.
            Assert.True(track.DistanceTo(Sample(clip, 0f).position) < 0.02f);
            total += clip.Length;
        }
        // The lead-ins are the rest of the lap from evenly spread starts.
        int leads = ride == "WaterFlume" ? 5 : 7;
        int slots = ride == "WaterFlume" ? 6 : 7;
        // Flume boat n starts n sixths into the lap, which leaves 5/6 down to 1/6 of a lap, 2.5
        // laps in all. Mouse car n starts (n - 1) sevenths in, which leaves a whole lap for car 1
        // down to 1/7 for car 7, 4 laps in all. With a 36 second loop the sums would be 90 and 144
        // seconds.
        float expected = Enumerable.Range(1, leads).Sum(n => loop.Length * (1f - (ride == "WaterFlume" ? n : n - 1) / (float)slots));
        Assert.Equal(expected, total, 1);
    }

    [Theory]
    [MemberData(nameof(TrackRides))]
    public void Cars_follow_their_track_facing_along_it_and_start_spread_out(string ride)
    {
        var track = TrackOf(ride);
        using var rt = HeadlessRuntime.Start();
        var root = BuildAlone(rt, ride);
        var cars = CarsOf(ride).Select(p => root.Transform.Find(p)!).ToArray();
        var players = cars.Select(c => c.SceneObject.GetComponent<ClipPlayer>()!).ToArray();
        // The ride starts every car on its lead-in, the flume's sixth boat on the loop.
        rt.Step(Frame);
        for (int n = 1; n <= cars.Length; n++) Assert.True(players[n - 1].IsPlaying(LeadIn(ride, n) ?? LoopOf(ride)));

        for (int i = 0; i < cars.Length; i++)
            for (int j = i + 1; j < cars.Length; j++)
                Assert.True(Vector3.Distance(cars[i].Position, cars[j].Position) > 3f, $"{cars[i].SceneObject.Name} starts on top of {cars[j].SceneObject.Name}");

        // Twelve runs of 2.5 s make 30 seconds of riding, checked at every stop. LocalPosition can
        // be held against the track as it is, because the cars are direct children of the ride's
        // root.
        for (int s = 0; s < 12; s++)
        {
            rt.Run(2.5f, Frame);
            foreach (var car in cars)
            {
                var p = car.LocalPosition;
                Assert.True(track.DistanceTo(p) < 0.05f, $"{car.SceneObject.Name} is {track.DistanceTo(p):0.00} m off the track at {p}");
                // It faces along the track: the track a little ahead lies in front of it.
                var ahead = Nearest(track, p, 0.5f) - p;
                // Aiming at a point about half a metre on gives a direction with a usable length.
                // A dot product above 0.7 lets the car's forward Z axis differ from it by about 45
                // degrees, which leaves room for bends and slopes.
                Assert.True(Vector3.Dot(Vector3.Normalize(ahead), Vector3.Transform(Vector3.UnitZ, car.LocalRotation)) > 0.7f,
                    $"{car.SceneObject.Name} does not face along the track at {p}");
            }
        }
        // Thirty seconds on, every lead-in but the longest is over; after a lap all of them, and every car is on the loop.
        rt.Run(track.Duration - 30f + 1f, Frame);
        // The riding time now adds up to one lap and a second. Wild mouse car 1 needs that much,
        // since its lead-in is a whole lap long.
        Assert.All(players, p => Assert.True(p.IsPlaying(LoopOf(ride)), $"{p.SceneObject.Name} plays '{p.CurrentClip}'"));
        for (int i = 0; i < cars.Length; i++)
            for (int j = i + 1; j < cars.Length; j++)
                Assert.True(Vector3.Distance(cars[i].Position, cars[j].Position) > 2f, $"{cars[i].SceneObject.Name} runs into {cars[j].SceneObject.Name}");
        Assert.True(root.GetComponent<Behaviour>() is { Enabled: true });
        Assert.Empty(rt.Errors);
    }

    [Fact]
    public void Level_ten_cutscene_car_rides_the_real_track_while_the_rides_own_cars_step_aside()
    {
        using var rt = HeadlessRuntime.Start();
        var session = PlayThroughTests.Session.StartLevel(rt, 9, unlock: true);
        var ride = SceneObject.Find("Rides")!.Transform.Find("WildMouse")!;
        var cars = MouseCars.Select(p => ride.Find(p)!.SceneObject).ToArray();
        // The cutscene's car hangs under the timeline's object, not under the ride, so its world
        // position must be brought into the ride's space, where the track is defined. The matrix
        // is taken once and holds as long as the ride's root stands still.
        var local = ride.WorldToLocal;

        TimelineManager.Instance!.PlayFromTimelines(Cutscene.Level10RideTimeLine);
        rt.Step(Frame);
        var car = SceneObject.Find("Level10RideTimeLine")!.Transform.Find("MouseCar")!;
        Assert.All(cars, c => Assert.False(c.ActiveSelf, $"{c.Name} rides along with the cutscene's car"));
        var start = car.Position;
        float highest = 0f;
        // The car is sampled once a second for twelve seconds. Being on the track is not enough,
        // as a car that never left its start would pass, so the greatest height is kept and tested
        // afterwards.
        for (int s = 0; s < 12; s++)
        {
            rt.Run(1f, Frame);
            var p = Vector3.Transform(car.Position, local);
            Assert.True(RideTracks.Mouse.DistanceTo(p) < 0.05f, $"the cutscene's car is {RideTracks.Mouse.DistanceTo(p):0.00} m off the track");
            highest = MathF.Max(highest, p.Y);
        }
        Assert.True(highest > 9f, $"the cutscene's car rose only to {highest:0.0} m: it did not go up the lift");

        Assert.True(rt.RunUntil(() => !session.InCutscene, 10f, Frame), "the cutscene did not end");
        // One more frame passes after the cutscene's end before the ride's own cars are looked at.
        rt.Step(Frame);
        // The ride's cars are back, each off again on its own lead-in.
        for (int n = 1; n <= cars.Length; n++)
        {
            Assert.True(cars[n - 1].ActiveSelf);
            Assert.True(cars[n - 1].GetComponent<ClipPlayer>()!.IsPlaying("fahren_init" + n));
        }
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }

    [Fact]
    public void The_moved_plots_keep_clear_of_the_lake_paths_other_plots_and_level_routes()
    {
        foreach (var name in new[] { "WaterFlume", "WildMouse" })
        {
            var plot = ParkLayout.PlotNamed(name);
            var h = plot.Size * 0.5f;
            // Plots lie in the ground plane, where a Vector2's Y is the world's Z. The margin
            // widens the plot on all four sides, and a point counts as inside only when it is
            // within reach on both axes.
            bool Inside(Vector2 p, float margin) => MathF.Abs(p.X - plot.Center.X) < h.X + margin && MathF.Abs(p.Y - plot.Center.Y) < h.Y + margin;
            // Samples the line, ends included, at most about 0.2 m apart. A 0.5 m line gives
            // (int)2.5 + 1 = 3 steps, so four points some 0.17 m apart. The added 1 also keeps a
            // line of no length from dividing by zero.
            bool Crosses((Vector2 a, Vector2 b) line, float margin)
            {
                int steps = (int)(Vector2.Distance(line.a, line.b) / 0.2f) + 1;
                for (int i = 0; i <= steps; i++) if (Inside(Vector2.Lerp(line.a, line.b, i / (float)steps), margin)) return true;
                return false;
            }
            Assert.InRange(plot.Center.X + h.X, -106f, 106f);
            Assert.InRange(plot.Center.Y + h.Y, -106f, 106f);
            // Every corner and edge point stays off the lake and its shore.
            for (float t = 0; t <= 1f; t += 0.05f)
                foreach (var p in new[] { new Vector2(plot.Center.X - h.X + 2 * h.X * t, plot.Center.Y - h.Y), new Vector2(plot.Center.X - h.X, plot.Center.Y - h.Y + 2 * h.Y * t) })
                    Assert.False(ParkLayout.InsideEllipse(p, new Vector2(0, 82), 27, 19), $"{name} reaches into the lake at {p}");
            // Rectangles overlap only when they do so on both axes, so a gap of 1 metre on either
            // axis is enough. Plots 10 and 20 wide, for example, need centres 16 apart on that
            // axis.
            foreach (var other in ParkLayout.Plots.Where(o => o.Name != name))
                Assert.False(MathF.Abs(other.Center.X - plot.Center.X) < (other.Size.X + plot.Size.X) / 2 + 1 &&
                             MathF.Abs(other.Center.Y - plot.Center.Y) < (other.Size.Y + plot.Size.Y) / 2 + 1, $"{name} overlaps {other.Name}");
            foreach (var path in ParkLayout.SidePaths())
                Assert.False(Crosses(path, 2.8f), $"{name} lies on the path {path.from} -> {path.to}");
            foreach (var line in LevelPlans.WalkingLines())
                Assert.False(Crosses(line, 1.5f), $"{name} stands on the walking line {line.from} -> {line.to}");
            foreach (var goal in LevelPlans.All.SelectMany(l => l.Steps).Select(s => s.Goal))
                Assert.False(Inside(goal, 2f), $"{name} covers the goal at {goal}");
        }
    }

    /// <summary>
    /// Reads a pose straight from the clip's curves, so no player has to run and the scene is left
    /// alone. A missing position curve fails on the null, and Single throws unless exactly one
    /// rotation track has the path.
    /// </summary>
    static (Vector3 position, Quaternion rotation) Sample(AnimationClip clip, float time)
    {
        var p = new Vector3(clip.GetCurve("", ClipProperty.PositionX)!.Evaluate(time), clip.GetCurve("", ClipProperty.PositionY)!.Evaluate(time),
            clip.GetCurve("", ClipProperty.PositionZ)!.Evaluate(time));
        var r = clip.RotationTracks.Single(t => t.Path == "").Evaluate(time);
        return (p, r);
    }

    /// <summary>The track's point <paramref name="ahead"/> metres on from the point nearest <paramref name="p"/>.</summary>
    static Vector3 Nearest(RideTrack track, Vector3 p, float ahead)
    {
        var pts = track.Points;
        // Searches every point; on a tie the earlier one stays, because only a smaller distance
        // replaces it.
        int best = 0;
        for (int i = 1; i < pts.Count; i++) if (Vector3.DistanceSquared(pts[i], p) < Vector3.DistanceSquared(pts[best], p)) best = i;
        float run = 0;
        int j = best;
        // Moves from point to point until at least the wanted distance is covered, and does not
        // interpolate. With points 0.2 m apart and 0.5 m wanted, the sums are 0.2, 0.4 and 0.6, so
        // the result lies 0.6 m on.
        while (run < ahead)
        {
            // Past the end the walk goes on at point 1, not 0. On a closed track whose last point
            // repeats the first, going to 0 would only add a step of no length.
            int next = j + 1 >= pts.Count ? 1 : j + 1;
            run += Vector3.Distance(pts[j], pts[next]);
            j = next;
        }
        return pts[j];
    }
}
