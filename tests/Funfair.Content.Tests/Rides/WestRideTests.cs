/*
 * Checks the big wheel, steam carousel, bumper cars and flying circus, at first each built alone
 * in a headless runtime and later together in the park's layout. Some tests let the ride run and
 * compare rotations before and after; others turn the parts by hand through a full circle and
 * measure clearances with WorldBounds, without stepping the runtime in between. The last two tests
 * build the four rides under one "Rides" object and look at their box colliders, to see that the
 * levels' walks stay free and that a rebuild brings the fences back.
 */
using System.Numerics;
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Content.Tests.Rides;

public sealed class WestRideTests
{
    /// <summary>
    /// The 00 format pads the number to two digits, so the first arm is rad_arm_01. The names must
    /// match the built model exactly, or Find comes back empty.
    /// </summary>
    static readonly string[] WheelGondolas =
        Enumerable.Range(1, BigWheelModel.Gondolas).Select(i => $"plattform/staender/rad_main/rad_arm_{i:00}/gondel_color1").ToArray();

    /// <summary>
    /// Each row holds a ride's name and the paths, from its root, of the parts that must turn. The
    /// wheel's row starts with the wheel itself and adds one path per gondola.
    /// </summary>
    public static IEnumerable<object[]> Rides() =>
    [
        ["BigWheel", new[] { "plattform/staender/rad_main" }.Concat(WheelGondolas).ToArray()],
        ["SteamCarousel", new[] { "drehteller" }],
        ["BumperCars", new[] { "wagen_center" }],
        ["FlyingCircus", new[] { "plattform/staender/arm1", "plattform/staender/arm1/arm2", "plattform/staender/arm1/arm2/gondel" }],
    ];

    /// <summary>
    /// No plot is involved: the root keeps the place and rotation of a new scene object, and tests
    /// that read world heights or depths as the ride's own rely on that. A name that matches no
    /// case builds the flying circus. The root is set inside the callback, which rt.Build has run
    /// before it returns.
    /// </summary>
    static SceneObject BuildAlone(HeadlessRuntime rt, string ride)
    {
        SceneObject root = null!;
        rt.Build(() =>
        {
            root = new SceneObject(ride);
            Action<SceneObject> build = ride switch
            {
                "BigWheel" => BigWheelModel.Build,
                "SteamCarousel" => SteamCarouselModel.Build,
                "BumperCars" => BumperCarsModel.Build,
                _ => FlyingCircusModel.Build,
            };
            build(root);
        });
        return root;
    }

    [Theory]
    [MemberData(nameof(Rides))]
    public void Every_driven_part_is_there_at_rest_and_the_model_stays_light(string ride, string[] paths)
    {
        using var rt = HeadlessRuntime.Start();
        var root = BuildAlone(rt, ride);
        foreach (var path in paths)
        {
            var part = root.Transform.Find(path);
            Assert.True(part != null, $"{ride} has no '{path}'");
            // Driven parts rest unturned, except the wheel's gondolas, whose start angle the wheel keeps.
            if (!path.EndsWith("gondel_color1"))
                Assert.True(Maths.Angle(part!.LocalRotation, Quaternion.Identity) < 0.01f, $"{ride} '{path}' rests turned");
        }
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        // The upper limits keep the model cheap to draw, and the lower ones catch a model that was
        // built almost empty.
        Assert.InRange(renderers.Length, 2, 40);
        // Three indices make one triangle. A filter without a mesh fails here on the null.
        int triangles = root.GetComponentsInChildren<MeshFilter>().Sum(f => f.Mesh!.Indices.Length / 3);
        Assert.InRange(triangles, 500, 40000);
        // Only the fence and the central base stop walkers.
        Assert.All(root.GetComponentsInChildren<Collider>(), c =>
            Assert.True(c.SceneObject.Transform.Parent!.SceneObject.Name == "fence" || c.SceneObject.Transform.Parent == root.Transform,
                $"{ride} has a collider on '{c.SceneObject.Name}'"));
    }

    [Theory]
    [MemberData(nameof(Rides))]
    public void The_ride_turns_its_parts_and_its_pennants_turn_without_complaint(string ride, string[] paths)
    {
        using var rt = HeadlessRuntime.Start();
        var root = BuildAlone(rt, ride);
        var behaviour = root.GetComponent<RideBehaviour>();
        Assert.NotNull(behaviour);
        var parts = paths.Select(p => root.Transform.Find(p)!).ToArray();
        // Local rotations are compared because a wheel gondola stays level in the world; only
        // against its arm does it turn.
        var before = parts.Select(p => p.LocalRotation).ToArray();
        var flags = root.GetComponentsInChildren<Rotator>();
        var flagsBefore = flags.Select(f => f.Transform.Rotation).ToArray();
        rt.Run(1f);
        Assert.True(behaviour!.Enabled);
        Assert.Empty(rt.Errors.Select(e => e.Text));
        for (int i = 0; i < parts.Length; i++)
            Assert.True(Maths.Angle(before[i], parts[i].LocalRotation) > 5f, $"{ride} '{paths[i]}' did not move");
        // A ride without pennants passes, as the loop then has nothing to check.
        for (int i = 0; i < flags.Length; i++)
        {
            Assert.True(flags[i].Enabled);
            Assert.True(Maths.Angle(flagsBefore[i], flags[i].Transform.Rotation) > 1f, $"{ride} pennant '{flags[i].SceneObject.Name}' did not turn");
            // The pennant may turn only about the vertical: a dot product of 0.9999 allows a lean
            // of about 0.8 degrees.
            Assert.True(Vector3.Dot(flags[i].Transform.Up, Vector3.UnitY) > 0.9999f);
        }
    }

    [Fact]
    public void Wheel_gondolas_hang_level_below_their_pivots_while_the_wheel_turns()
    {
        using var rt = HeadlessRuntime.Start();
        var root = BuildAlone(rt, "BigWheel");
        AssertGondolasHang(root);
        var wheel = root.Transform.Find("plattform/staender/rad_main")!;
        // The runs add up, so the gondolas are checked at rest, after 2.5 s and after 6.5 s. The
        // wheel's angle is measured from rest each time, not from the stop before.
        foreach (float seconds in new[] { 2.5f, 4f })
        {
            rt.Run(seconds);
            Assert.True(Maths.Angle(wheel.LocalRotation, Quaternion.Identity) > 30f, "the wheel did not turn");
            AssertGondolasHang(root);
        }
    }

    [Fact]
    public void Pennants_ramp_up_then_turn_steadily()
    {
        var curve = RideKit.PennantSpin();
        Assert.Equal(0f, curve.Evaluate(0f), 3);
        Assert.InRange(curve.Evaluate(1.5f), 0.2f, 0.8f);
        // The late times show that the curve holds its last value and neither falls back nor
        // starts over.
        foreach (float t in new[] { 3f, 10f, 600f }) Assert.Equal(1f, curve.Evaluate(t), 3);
        // At 60 frames a second a pennant turns about once every five seconds: brisk, not a blur.
        Assert.InRange(RideKit.PennantDegreesPerFrame * 60f, 40f, 120f);
    }

    static void AssertGondolasHang(SceneObject root)
    {
        var wheel = root.Transform.Find("plattform/staender/rad_main")!;
        foreach (var path in WheelGondolas)
        {
            var g = root.Transform.Find(path)!;
            Assert.True(Vector3.Dot(g.Up, Vector3.UnitY) > 0.9999f, $"{path} leans: up {g.Up}");
            // The gondola's parent is its arm, whose origin serves as the pivot. It has to lie at
            // least the wheel's radius from the hub, less 0.01 for rounding.
            var pivot = g.Parent!.Position;
            Assert.True(Vector3.Distance(pivot, wheel.Position) > BigWheelModel.Radius - 0.01f, $"{path} is off the rim");
            var (lo, hi) = WorldBounds(g);
            // The gondola may reach 0.25 above the pivot, but must hang down more than 2 below it.
            // Both are measured on world bounds, so they hold at whatever angle the wheel has.
            Assert.True(hi.Y < pivot.Y + 0.25f && lo.Y < pivot.Y - 2f, $"{path} does not hang below its pivot ({lo.Y}..{hi.Y}, pivot {pivot.Y})");
            var centre = (lo + hi) * 0.5f;
            Assert.True(MathF.Abs(centre.X - pivot.X) < 0.05f, $"{path} hangs askew");
            Assert.True(lo.Y > root.Transform.Position.Y + 0.3f, $"{path} drags on the ground");
        }
    }

    [Fact]
    public void Flying_circus_gondola_clears_the_ground_and_stays_inside_the_fence_at_every_angle()
    {
        using var rt = HeadlessRuntime.Start();
        var root = BuildAlone(rt, "FlyingCircus");
        var arm1 = root.Transform.Find("plattform/staender/arm1")!;
        var arm2 = arm1.Find("arm2")!;
        var gondel = arm2.Find("gondel")!;
        var fence = root.Transform.Find("fence")!.SceneObject.GetComponentsInChildren<BoxCollider>();
        // The limits come from the positions of the fence's colliders, not their outer faces. Only
        // the near side in Z is needed, since the long arm bounds the gondola on the other side.
        float minX = fence.Min(c => c.Transform.Position.X), maxX = fence.Max(c => c.Transform.Position.X);
        float minZ = fence.Min(c => c.Transform.Position.Z);
        // The bulbs down the long arm's face are the nearest the gondola comes to it.
        float armFront = WorldBounds(arm1.Find("lights")!).lo.Z;
        // 24 by 24 arm angles with two spins each make 1152 poses. The arm's front was measured
        // once beforehand and stays valid, because turning about Z changes X and Y but leaves
        // every Z as it was.
        for (int a = 0; a < 360; a += 15)
            for (int b = 0; b < 360; b += 15)
                foreach (int spin in new[] { 0, 45 })
                {
                    // The angles are written directly and measured at once. A step in between
                    // would let the ride set its own.
                    arm1.LocalEulerAngles = new Vector3(0, 0, a);
                    arm2.LocalEulerAngles = new Vector3(0, 0, b);
                    gondel.LocalEulerAngles = new Vector3(0, spin, 0);
                    var (lo, hi) = WorldBounds(gondel);
                    Assert.True(lo.Y > 0.5f, $"arms at {a}°/{b}°: the gondola reaches down to {lo.Y}");
                    Assert.True(lo.X > minX + 0.3f && hi.X < maxX - 0.3f && lo.Z > minZ + 0.3f, $"arms at {a}°/{b}°: the gondola sweeps over the fence");
                    // It never meets the long arm, which turns in the plane behind it.
                    Assert.True(hi.Z < armFront - 0.1f, $"arms at {a}°/{b}°: the gondola reaches back to the long arm");
                }
    }

    [Fact]
    public void Bumper_cars_stay_on_the_floor_apart_all_the_way_round()
    {
        using var rt = HeadlessRuntime.Start();
        var root = BuildAlone(rt, "BumperCars");
        var centre = root.Transform.Find("wagen_center")!;
        Assert.InRange(centre.ChildCount, 8, 10);
        // Turning the centre by hand in steps of 10 degrees covers the whole round, while the cars
        // keep their places relative to it.
        for (int a = 0; a < 360; a += 10)
        {
            centre.LocalEulerAngles = new Vector3(0, a, 0);
            var boxes = new List<(Vector3 lo, Vector3 hi)>();
            for (int i = 0; i < centre.ChildCount; i++)
            {
                var car = centre.GetChild(i);
                // Facing along its circle: square to the line from the centre.
                Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(car.LocalPosition), Vector3.Transform(Vector3.UnitZ, car.LocalRotation))) < 0.35f, $"{car.SceneObject.Name} faces off its circle");
                var (lo, hi) = WorldBounds(car);
                // The two world corners are brought into the ride's space, and on each axis the
                // one farther from the middle counts. This gives a true box only because the root
                // is not turned; on a turned root two corners would not be enough.
                var l = root.Transform.InverseTransformPoint(lo);
                var h = root.Transform.InverseTransformPoint(hi);
                Assert.True(MathF.Max(MathF.Abs(l.X), MathF.Abs(h.X)) < BumperCarsModel.RinkHalfX - 0.15f && MathF.Max(MathF.Abs(l.Z), MathF.Abs(h.Z)) < BumperCarsModel.RinkHalfZ - 0.15f,
                    $"{car.SceneObject.Name} leaves the floor at {a}°");
                // The car's highest vertex has to reach the ceiling: it may end 0.1 short of it
                // but rise no more than 0.01 above it.
                Assert.InRange(hi.Y - root.Transform.Position.Y, BumperCarsModel.RinkCeiling - 0.1f, BumperCarsModel.RinkCeiling + 0.01f);
                boxes.Add((lo, hi));
            }
            foreach (var c in centre.GetComponentsInChildren<MeshFilter>()) Assert.NotNull(c.Mesh);
            // Starting j after i compares each pair once and never a car with itself.
            for (int i = 0; i < centre.ChildCount; i++)
                for (int j = i + 1; j < centre.ChildCount; j++)
                    Assert.True(Vector3.Distance(centre.GetChild(i).Position, centre.GetChild(j).Position) > 2.6f, $"cars {i + 1} and {j + 1} overlap");
        }
    }

    [Fact]
    public void In_the_park_the_west_rides_keep_the_levels_walks_and_the_wheels_gate_free()
    {
        using var rt = HeadlessRuntime.Start();
        SceneObject rides = null!;
        rt.Build(() => { rides = new SceneObject("Rides"); ParkRides.Build(rides, "BigWheel", "SteamCarousel", "BumperCars", "FlyingCircus"); });
        var blockers = rides.GetComponentsInChildren<BoxCollider>();
        Assert.NotEmpty(blockers);
        var walks = LevelPlans.WalkingLines().ToList();
        // Level 1 boards the wheel at its gate: the way from that goal in through the gate is free.
        var board = LevelPlans.All[0].Steps[^1].Goal;
        var wheel = ParkLayout.PlotNamed("BigWheel");
        // The added walk keeps the goal's X and runs along Z to 4 short of the wheel's centre, so
        // it leads straight in and is tested like the levels' own lines.
        walks.Add((board, new Vector2(board.X, wheel.Center.Y - 4f)));
        foreach (var (a, b) in walks)
        {
            // Points lie at most about 0.25 m apart. A 1.1 m walk gives (int)4.4 + 1 = 5 steps of
            // 0.22 m, and a walk of no length still gets one step, which avoids dividing by zero.
            int samples = (int)(Vector2.Distance(a, b) / 0.25f) + 1;
            for (int s = 0; s <= samples; s++)
            {
                var p = Vector2.Lerp(a, b, s / (float)samples);
                foreach (var box in blockers)
                {
                    // Working in the collider's own space makes the test right for fence pieces
                    // that stand at an angle. The point is given the collider's height, since only
                    // X and Z are compared.
                    var local = box.Transform.InverseTransformPoint(new Vector3(p.X, box.Transform.Position.Y, p.Y)) - box.Center;
                    // Half the box plus 0.6 of room for the walker: a box 4 wide blocks points
                    // less than 2.6 from its middle.
                    var reach = box.Size * 0.5f + new Vector3(0.6f);
                    Assert.False(MathF.Abs(local.X) < reach.X && MathF.Abs(local.Z) < reach.Z,
                        $"'{box.SceneObject.Name}' of {RideOf(box.Transform)} blocks the walk {a} -> {b} at {p}");
                }
            }
        }
        // Characters and props of the levels stand clear of the fences too.
        foreach (var level in LevelPlans.All)
            foreach (var place in level.Characters.Select(c => c.Place).Concat(level.Props.Select(p => p.Place)))
                foreach (var box in blockers)
                {
                    // The same test for things that stand still, with 0.5 of room instead of 0.6.
                    var local = box.Transform.InverseTransformPoint(place.Position + new Vector3(0, box.Transform.Position.Y, 0)) - box.Center;
                    Assert.False(MathF.Abs(local.X) < box.Size.X * 0.5f + 0.5f && MathF.Abs(local.Z) < box.Size.Z * 0.5f + 0.5f, $"'{box.SceneObject.Name}' of {RideOf(box.Transform)} stands on {place}");
                }
    }

    /// <summary>
    /// Climbs until the parent is the topmost object and returns the name found there. For a fence
    /// piece under Rides/BigWheel/fence that is BigWheel, which tells a failure message whose
    /// collider it was.
    /// </summary>
    static string RideOf(Transform t)
    {
        while (t.Parent?.Parent != null) t = t.Parent;
        return t.SceneObject.Name;
    }

    [Fact]
    public void A_rebuilt_park_fences_its_rides_again()
    {
        // Meshes are cached after the first build; the fences must still stop walkers on every restart.
        using var rt = HeadlessRuntime.Start();
        // Builds the four rides, counts the colliders directly under each ride's "fence", and
        // removes the park again. It returns one count per ride in build order, so two results can
        // be compared item by item.
        int[] Fences()
        {
            SceneObject rides = null!;
            rt.Build(() => { rides = new SceneObject("Rides"); ParkRides.Build(rides, "BigWheel", "SteamCarousel", "BumperCars", "FlyingCircus"); });
            var counts = Enumerable.Range(0, rides.Transform.ChildCount)
                .Select(i => rides.Transform.GetChild(i).SceneObject.GetComponentsInChildren<BoxCollider>().Count(c => c.Transform.Parent!.SceneObject.Name == "fence"))
                .ToArray();
            // The old park is destroyed and a frame stepped before the next build, within the same
            // runtime.
            SceneObject.Destroy(rides);
            rt.Step();
            return counts;
        }
        var first = Fences();
        // The first build needs its own range check: if both builds lacked their fences, the
        // comparison below would still find them equal.
        Assert.All(first, n => Assert.InRange(n, 5, 40));
        Assert.Equal(first, Fences());
    }

    /// <summary>World bounds of every mesh at and below <paramref name="part"/>, bulbs included.</summary>
    static (Vector3 lo, Vector3 hi) WorldBounds(Transform part)
    {
        // The extremes start the wrong way round so that the first vertex replaces both. With no
        // mesh below the part they are returned like that, with lo above hi.
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var f in part.SceneObject.GetComponentsInChildren<MeshFilter>())
        {
            // Each vertex is transformed on its own, which gives a tight box for turned parts,
            // where transforming the corners of a local box would give one too large.
            var m = f.Transform.LocalToWorld;
            foreach (var v in f.Mesh!.Vertices)
            {
                var w = Vector3.Transform(v, m);
                lo = Vector3.Min(lo, w);
                hi = Vector3.Max(hi, w);
            }
        }
        return (lo, hi);
    }
}
