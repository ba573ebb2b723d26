/*
 * Checks the models of five spinning rides against the behaviours that drive them. The Rides table
 * gives each ride its builder, the part whose meshes move and the paths that must exist; the
 * theories run once per entry, and the facts below them check the geometry peculiar to one ride. A
 * test normally builds one ride alone in a fresh runtime, then either lets its behaviour run or
 * writes the part angles itself and measures the result. The last test builds all five through the
 * park's own builder to check where they stand.
 */
using System.Numerics;
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Content.Tests.Rides;

public sealed class EastSpinningRideTests
{
    /// <summary>Every path a ride behaviour looks up in each model, and the part whose children move.</summary>
    static readonly Dictionary<string, (Action<SceneObject> build, string moving, string[] paths)> Rides = new()
    {
        ["Breakdancer"] = (BreakdancerModel.Build, "plattform_typ_01a/teller_null/teller",
            [.. Crosses("plattform_typ_01a/teller_null/teller", ["kreuz_01", "kreuz_02", "kreuz_03", "kreuz_04"], ["gondel1", "gondel2", "gondel3", "gondel4"])]),
        ["Booster"] = (BoosterModel.Build, "plattform_typ_01b/teller_null/teller",
            [.. Crosses("plattform_typ_01b/teller_null/teller", ["kreuz1", "kreuz2", "kreuz3", "kreuz4"],
                ["arm1/gondel_achse/gondel", "arm2/gondel_achse/gondel", "arm3/gondel_achse/gondel", "arm4/gondel_achse/gondel"])]),
        ["Octopus"] = (OctopusModel.Build, "dreharm",
            ["dreharm", "dreharm/arm1/kreuzcenter", "dreharm/arm2/kreuzcenter", "dreharm/arm3/kreuzcenter", "dreharm/arm4/kreuzcenter"]),
        ["TopScan"] = (TopScanModel.Build, "arm1/arm2_null/arm2",
            ["arm1/arm2_null/arm2", .. Enumerable.Range(1, 6).Select(k => $"arm1/arm2_null/arm2/drehkreuz_null/drehkreuz/gondel{k}")]),
        ["TopSpin"] = (TopSpinModel.Build, "rotationsarm_achse", ["rotationsarm_achse", "rotationsarm_achse/gondel"]),
    };

    /// <summary>
    /// Yields the table first, then each cross followed by its gondolas: 1 + 4 + 16 = 21 paths for
    /// four crosses of four. Poses takes the first path as the table, so that order must hold.
    /// </summary>
    static IEnumerable<string> Crosses(string table, string[] crosses, string[] gondolas)
    {
        yield return table;
        foreach (var c in crosses)
        {
            yield return $"{table}/{c}";
            foreach (var g in gondolas) yield return $"{table}/{c}/{g}";
        }
    }

    /// <summary>
    /// Only the key is passed to a theory, which looks the rest up in Rides, so a new entry there
    /// becomes a new case in every theory.
    /// </summary>
    public static IEnumerable<object[]> RideNames() => Rides.Keys.Select(k => new object[] { k });

    /// <summary>
    /// The caller owns the returned runtime and must dispose of it, which the tests do with a using
    /// block around everything that touches the root. The root gets no position, so world
    /// coordinates serve as the ride's own.
    /// </summary>
    static (HeadlessRuntime rt, SceneObject root) BuildAlone(string ride)
    {
        var rt = HeadlessRuntime.Start();
        SceneObject root = null!;
        rt.Build(() =>
        {
            root = new SceneObject(ride);
            Rides[ride].build(root);
        });
        return (rt, root);
    }

    /// <summary>
    /// Throws with the ride and path in the message, so a renamed part is reported by name and not
    /// as a null reference further on.
    /// </summary>
    static Transform Part(SceneObject root, string path) =>
        root.Transform.Find(path) ?? throw new Xunit.Sdk.XunitException($"{root.Name} has no '{path}'");

    [Theory]
    [MemberData(nameof(RideNames))]
    public void Every_part_the_ride_moves_is_where_it_looks(string ride)
    {
        var (rt, root) = BuildAlone(ride);
        using (rt)
        {
            foreach (var path in Rides[ride].paths)
                Assert.True(root.Transform.Find(path) != null, $"{ride} lacks '{path}'");
            Assert.Empty(rt.Errors);
        }
    }

    [Theory]
    [MemberData(nameof(RideNames))]
    public void The_ride_runs_on_its_model_and_moves_every_part(string ride)
    {
        var (rt, root) = BuildAlone(ride);
        using (rt)
        {
            var parts = Rides[ride].paths.Select(p => Part(root, p)).ToArray();
            // These are world rotations, so a turn inherited from a parent counts together with
            // the part's own.
            var before = parts.Select(p => p.Rotation).ToArray();
            // The largest turn seen over the second: a swinging gondola can come back to where it started.
            var turned = new float[parts.Length];
            // Sixty steps of a sixtieth make one second. A part seen at 0, 20 and then 5 degrees
            // from its start keeps 20 as its largest turn.
            for (int f = 0; f < 60; f++)
            {
                rt.Step(1f / 60f);
                for (int i = 0; i < parts.Length; i++) turned[i] = MathF.Max(turned[i], Maths.Angle(before[i], parts[i].Rotation));
            }
            var behaviour = root.GetComponent<Behaviour>();
            Assert.NotNull(behaviour);
            Assert.True(behaviour!.Enabled, $"{ride}'s behaviour switched itself off");
            Assert.Empty(rt.Errors);
            for (int i = 0; i < parts.Length; i++)
                Assert.True(turned[i] > 1f, $"{ride}: '{Rides[ride].paths[i]}' did not move in a second");
        }
    }

    /// <summary>Sets the ride's parts the way its behaviour writes them, for one sample of its motion.</summary>
    static IEnumerable<Action> Poses(string ride, SceneObject root)
    {
        // Each case combines these angles with its own rocking or lifting values and yields one
        // action per pose: 320 for Breakdancer, Booster and TopScan, 256 for Octopus, 144 for
        // TopSpin. A ride added to Rides needs a case here, as a name without one yields no poses.
        float[] turns = [0, 40, 95, 130, 180, 225, 260, 315];
        switch (ride)
        {
            case "Breakdancer":
            case "Booster":
            {
                var table = Part(root, Rides[ride].paths[0]);
                var gondolas = Rides[ride].paths.Where(p => p.EndsWith("gondel1") || p.EndsWith("gondel2") || p.EndsWith("gondel3") || p.EndsWith("gondel4")
                    || p.EndsWith("/gondel")).Select(p => Part(root, p)).ToArray();
                // A Booster pod sits three levels below its cross (gondel_achse, arm, kreuz), a
                // Breakdancer gondola directly below it. Distinct reduces the sixteen parents to
                // the four crosses.
                var crosses = gondolas.Select(g => ride == "Booster" ? g.Parent!.Parent!.Parent! : g.Parent!).Distinct().ToArray();
                // Read before the first pose is yielded, hence at rest. Breakdancer gondolas have
                // a resting yaw that turns them outward, and the poses add to it instead of
                // replacing it.
                var start = gondolas.Select(g => g.LocalEulerAngles.Y).ToArray();
                foreach (float a in turns)
                    foreach (float b in turns)
                        foreach (float s in new[] { -290f, -140f, 0f, 150f, 290f })
                            yield return () =>
                            {
                                table.LocalEulerAngles = new Vector3(0, a, 0);
                                foreach (var c in crosses) c.LocalEulerAngles = new Vector3(0, -b, 0);
                                // The 37 degrees per index keep the gondolas out of step, so one
                                // pose samples many angles: with s at 150, gondola 3 is written
                                // 150 + 111 = 261.
                                for (int j = 0; j < gondolas.Length; j++)
                                    gondolas[j].LocalEulerAngles = ride == "Booster" ? new Vector3(0, 0, s + 37 * j) : new Vector3(0, start[j] + s + 37 * j, 0);
                            };
                break;
            }
            case "Octopus":
            {
                var hub = Part(root, "dreharm");
                var arms = Enumerable.Range(1, 4).Select(i => Part(root, $"dreharm/arm{i}")).ToArray();
                // Climbs to the ride's root and follows the full path down again, which ends at
                // the kreuzcenter under that same arm.
                var crosses = arms.Select(a => Part(a.SceneObject.Transform.Root.SceneObject, "dreharm/" + a.SceneObject.Name + "/kreuzcenter")).ToArray();
                foreach (float a in turns)
                    foreach (float lift in new[] { 0f, 7f, 15f, 22f })
                        foreach (float b in turns)
                            yield return () =>
                            {
                                hub.LocalEulerAngles = new Vector3(0, a, 0);
                                // Writing the angles replaces all three, so the yaw that fans the
                                // arms is repeated with each tilt. Neighbours move in opposition:
                                // a lift of 7 puts arm1 and arm3 at 7 and arm2 and arm4 at 15.
                                for (int i = 0; i < 4; i++) arms[i].LocalEulerAngles = new Vector3(0, 90 * i, i % 2 == 0 ? lift : 22 - lift);
                                foreach (var c in crosses) c.LocalEulerAngles = new Vector3(0, -b, 0);
                            };
                break;
            }
            case "TopScan":
            {
                var arm = Part(root, "arm1/arm2_null/arm2");
                var star = Part(root, "arm1/arm2_null/arm2/drehkreuz_null/drehkreuz");
                var seats = Enumerable.Range(1, 6).Select(k => Part(star.SceneObject, $"gondel{k}")).ToArray();
                foreach (float a in turns)
                    foreach (float b in turns)
                        foreach (float rock in new[] { -60f, -25f, 0f, 30f, 60f })
                            yield return () =>
                            {
                                arm.LocalEulerAngles = new Vector3(0, a, 0);
                                star.LocalEulerAngles = new Vector3(0, b, 0);
                                // The seats share the star's centre as their pivot, so the yaw of
                                // 60 * k is what spreads them. With rock at 30, gondel2 gets yaw
                                // 60 and roll -30.
                                for (int k = 0; k < 6; k++) seats[k].LocalEulerAngles = new Vector3(0, 60 * k, k % 2 == 0 ? rock : -rock);
                            };
                break;
            }
            case "TopSpin":
            {
                var axle = Part(root, "rotationsarm_achse");
                var bench = Part(root, "rotationsarm_achse/gondel");
                for (float x = -360; x < 360; x += 15)
                    foreach (float rock in new[] { -45f, 0f, 45f })
                    {
                        // A for loop has one x for all its passes, so the action captures a copy;
                        // otherwise a pose run after the loop moved on would use a later angle.
                        float at = x;
                        yield return () =>
                        {
                            axle.LocalEulerAngles = new Vector3(at, 0, 0);
                            // The bench inherits the axle's turn, so subtracting it leaves just
                            // the rock: with the axle at 90 and rock 45 the bench is written -45,
                            // and 90 - 45 = 45 in the world.
                            bench.LocalEulerAngles = new Vector3(rock - at, 0, 0);
                        };
                    }
                break;
            }
        }
    }

    [Theory]
    [MemberData(nameof(RideNames))]
    public void The_moving_parts_sweep_inside_the_fence_and_clear_the_ground(string ride)
    {
        var (rt, root) = BuildAlone(ride);
        using (rt)
        {
            var plot = ParkLayout.PlotNamed(ride);
            // The fence stands 0.4 m inside the plot's edge, and the final check keeps another 0.2
            // m from it. A plot 20 m wide would put the fence at 9.6 m and the limit at 9.4 m.
            var half = plot.Size * 0.5f - new Vector2(0.4f, 0.4f);
            var filters = Part(root, Rides[ride].moving).SceneObject.GetComponentsInChildren<MeshFilter>();
            Assert.NotEmpty(filters);
            // The extents are distances from the centre and can start at zero, while the lowest
            // height has to start above any vertex.
            float minY = float.MaxValue, maxX = 0, maxZ = 0;
            foreach (var pose in Poses(ride, root))
            {
                // The pose must be applied before the matrices are read, since each filter's
                // LocalToWorld depends on the parents just turned.
                pose();
                foreach (var f in filters)
                {
                    var m = f.SceneObject.Transform.LocalToWorld;
                    foreach (var v in f.Mesh!.Vertices)
                    {
                        var p = Vector3.Transform(v, m);
                        minY = MathF.Min(minY, p.Y);
                        maxX = MathF.Max(maxX, MathF.Abs(p.X));
                        maxZ = MathF.Max(maxZ, MathF.Abs(p.Z));
                    }
                }
            }
            Assert.True(maxX < half.X - 0.2f && maxZ < half.Y - 0.2f, $"{ride} sweeps out to x {maxX:F2}, z {maxZ:F2}; its fence is at {half}");
            Assert.True(minY > 0.3f, $"{ride} dips to {minY:F2} m, into its deck");
        }
    }

    [Fact]
    public void Breakdancer_gondolas_hang_under_their_arms_facing_out_and_never_meet()
    {
        var (rt, root) = BuildAlone("Breakdancer");
        using (rt)
        {
            var table = Part(root, "plattform_typ_01a/teller_null/teller");
            var crosses = new[] { "kreuz_01", "kreuz_02", "kreuz_03", "kreuz_04" }.Select(c => Part(table.SceneObject, c)).ToArray();
            var gondolas = crosses.SelectMany(c => Enumerable.Range(1, 4).Select(g => Part(c.SceneObject, $"gondel{g}"))).ToArray();
            float footprint = 0;
            foreach (var g in gondolas)
            {
                var cross = g.Parent!;
                // Outward runs from the cross's pivot to the gondola's own; a dot product above
                // 0.99 allows about 8 degrees between it and the gondola's forward.
                var outward = Vector3.Normalize(g.Position - cross.Position);
                Assert.True(Vector3.Dot(g.Forward, outward) > 0.99f, $"{cross.SceneObject.Name}/{g.SceneObject.Name} does not face out");
                var mesh = g.SceneObject.GetComponent<MeshFilter>()!.Mesh!;
                // The seat hangs well below its pivot, over the turntable's floor.
                float lowest = mesh.Vertices.Min(v => v.Y);
                // The seat's lowest point has to lie at least 2 m under its pivot and at least 0.2
                // m over the turntable's pivot.
                Assert.InRange(g.Position.Y + lowest, table.Position.Y + 0.2f, g.Position.Y - 2f);
                // The vertex farthest from the rod in plan gives the radius of the circle a full
                // spin sweeps; the largest of all gondolas is kept.
                footprint = MathF.Max(footprint, mesh.Vertices.Max(v => new Vector2(v.X, v.Z).Length()));
            }
            // Each seat spins freely about its rod: no two may come within two footprints of each other at any cross angle.
            float nearest = float.MaxValue;
            for (float b = 0; b < 360; b += 2)
            {
                foreach (var c in crosses) c.LocalEulerAngles = new Vector3(0, b, 0);
                // Starting j after i visits each of the 120 pairs once, including gondolas on
                // different crosses, which come closest or part as the crosses turn.
                for (int i = 0; i < gondolas.Length; i++)
                    for (int j = i + 1; j < gondolas.Length; j++)
                    {
                        var d = gondolas[i].Position - gondolas[j].Position;
                        // Height is left out, so gondolas passing at different levels are still
                        // held to the plan distance.
                        nearest = MathF.Min(nearest, new Vector2(d.X, d.Z).Length());
                    }
            }
            // Two circles of equal radius stay apart when their centres are more than two radii
            // apart: a footprint of 0.9 m would need over 1.8 m.
            Assert.True(nearest > 2 * footprint, $"gondolas come within {nearest:F2} m; each sweeps {footprint:F2} m about its rod");
        }
    }

    [Fact]
    public void Booster_pods_roll_about_axles_that_point_along_their_arms()
    {
        var (rt, root) = BuildAlone("Booster");
        using (rt)
        {
            var table = Part(root, "plattform_typ_01b/teller_null/teller");
            for (int c = 1; c <= 4; c++)
            {
                var cross = Part(table.SceneObject, $"kreuz{c}");
                var axles = Enumerable.Range(1, 4).Select(a => Part(cross.SceneObject, $"arm{a}/gondel_achse")).ToArray();
                foreach (var axle in axles)
                {
                    var along = axle.Position - cross.Position;
                    Assert.True(along.Length() > 1f, "the axle sits at the end of its arm");
                    Assert.True(Vector3.Dot(axle.Forward, Vector3.Normalize(along)) > 0.999f, $"kreuz{c}'s axle does not point along its arm");
                    var pod = Part(axle.SceneObject, "gondel");
                    // With its pivot on the axle, the pod rolls in place instead of circling round
                    // it.
                    Assert.Equal(Vector3.Zero, pod.LocalPosition);
                    // The ride writes the roll with no yaw, so the pod must not rely on one.
                    Assert.Equal(0f, pod.LocalEulerAngles.Y, 3);
                }
                // Four arms fanned a quarter turn apart.
                for (int a = 0; a < 4; a++)
                    Assert.Equal(90f, Maths.Angle(axles[a].Forward, axles[(a + 1) % 4].Forward), 1);
            }
        }
    }

    [Fact]
    public void Octopus_arms_lift_their_crosses_as_they_tilt()
    {
        var (rt, root) = BuildAlone("Octopus");
        using (rt)
        {
            var hub = Part(root, "dreharm");
            for (int i = 0; i < 4; i++)
            {
                var arm = Part(root, $"dreharm/arm{i + 1}");
                // The arm has to pivot at the hub, so that its tilt lifts the far end. At the
                // pivot's height, a point 3.5 m out rises by 3.5 * sin 22°, about 1.3 m.
                Assert.Equal(hub.Position, arm.Position);
                var cross = Part(arm.SceneObject, "kreuzcenter");
                arm.LocalEulerAngles = new Vector3(0, 90 * i, 0);
                var low = cross.Position;
                arm.LocalEulerAngles = new Vector3(0, 90 * i, 22);
                var high = cross.Position;
                Assert.True(high.Y - low.Y > 1.2f, $"arm{i + 1} raises its cross only {high.Y - low.Y:F2} m");
                Assert.True(new Vector2(low.X, low.Z).Length() > 3.5f, "the cross hangs at the arm's far end");
                // The written yaws fan the four arms a quarter turn apart.
                var outward = Vector3.Normalize(new Vector3(low.X, 0, low.Z));
                // At zero yaw an arm runs along +X, so turning that axis by the written yaw gives
                // the direction its cross must lie in. The level position is used, as the tilt
                // would shorten the reach.
                var expected = Vector3.Transform(Vector3.UnitX, Maths.FromEuler(0, 90 * i, 0));
                Assert.True(Vector3.Dot(outward, expected) > 0.99f);
            }
        }
    }

    [Fact]
    public void Top_scan_arm_and_star_turn_about_the_level_axle_facing_the_visitors()
    {
        var (rt, root) = BuildAlone("TopScan");
        using (rt)
        {
            var arm = Part(root, "arm1/arm2_null/arm2");
            var star = Part(arm.SceneObject, "drehkreuz_null/drehkreuz");
            // The arm turns about its Y: a level axle along the ride's Z, so it sweeps the upright plane the visitors face.
            Assert.True(MathF.Abs(arm.Up.Z) > 0.999f, $"the arm's axle points {arm.Up}");
            Assert.True(Vector3.Dot(star.Up, arm.Up) > 0.999f, "the star turns about an axis parallel to the arm's");
            Assert.True(star.Position.Z < arm.Position.Z - 0.5f, "the star turns in front of the arm, on the visitors' side");
            // With every seat pivot at the star's centre, a seat is placed round the star by its
            // rotation alone, which is how Poses fans them out.
            for (int k = 1; k <= 6; k++)
                Assert.Equal(Vector3.Zero, Part(star.SceneObject, $"gondel{k}").LocalPosition);
            // Half a turn of the arm carries the star from under the axle to over it.
            arm.LocalEulerAngles = Vector3.Zero;
            float below = star.Position.Y;
            arm.LocalEulerAngles = new Vector3(0, 180, 0);
            // The star must pass from 4 m below the arm's pivot to 4 m above it, which also shows
            // that zero is the hanging position.
            Assert.True(below < arm.Position.Y - 4f && star.Position.Y > arm.Position.Y + 4f);
        }
    }

    [Fact]
    public void Top_spin_bench_stays_level_while_the_arms_go_over()
    {
        var (rt, root) = BuildAlone("TopSpin");
        using (rt)
        {
            var axle = Part(root, "rotationsarm_achse");
            var bench = Part(root, "rotationsarm_achse/gondel");
            Assert.True(MathF.Abs(axle.Right.X) > 0.999f, "the axle runs level between the towers");
            Assert.True(bench.Position.Y < axle.Position.Y - 3f, "the bench hangs below the axle at rest");
            axle.LocalEulerAngles = new Vector3(180, 0, 0);
            // The bench hangs under the axle and takes over its 180 degrees, so the opposite turn
            // brings it back to level while its pivot stays overhead.
            bench.LocalEulerAngles = new Vector3(-180, 0, 0);
            Assert.True(bench.Position.Y > axle.Position.Y + 3f, "half a turn lifts the bench over the axle");
            Assert.True(Vector3.Dot(bench.Up, Vector3.UnitY) > 0.999f, "the counter-turn keeps the seats upright");
        }
    }

    [Fact]
    public void The_rides_stand_on_their_plots_facing_their_signs()
    {
        using var rt = HeadlessRuntime.Start();
        SceneObject rides = null!;
        rt.Build(() =>
        {
            rides = new SceneObject("Rides");
            // Passing the keys limits the build to the rides in this table, placed by the park's
            // builder and not at the origin.
            ParkRides.Build(rides, Rides.Keys);
        });
        foreach (var name in Rides.Keys)
        {
            var plot = ParkLayout.PlotNamed(name);
            var ride = Part(rides, name);
            // A plot is laid out in plan, so its Y is compared with the ride's world Z.
            Assert.Equal(plot.Center, new Vector2(ride.Position.X, ride.Position.Z));
            // A ride's front is its -Z side, hence the negated forward.
            Assert.True(Vector3.Dot(-ride.Forward, plot.SignFacing) > 0.999f, $"{name} turns its back on its sign");
            Assert.NotNull(ride.Find("fence"));
        }
        Assert.Empty(rt.Errors);
    }
}
