using System.Numerics;
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Content.Tests.Rides;

/// <summary>
/// The frisbee, swing boat, condor, flyaway and take-off models: the parts their behaviours drive are where the
/// behaviours look for them, and posed through their whole range of motion the moving parts stay clear of the
/// ground, the frames and the mast, and inside their plots.
/// </summary>
public sealed class EastSwingingRideTests
{
    static readonly Dictionary<string, Action<SceneObject>> Builders = new()
    {
        ["Frisbee"] = FrisbeeModel.Build,
        ["SwingBoat"] = SwingBoatModel.Build,
        ["Condor"] = CondorModel.Build,
        ["Flyaway"] = FlyawayModel.Build,
        ["TakeOff"] = TakeOffModel.Build,
    };

    static readonly Dictionary<string, string[]> Paths = new()
    {
        ["Frisbee"] = ["unterbau/plattform/staender/arm", "unterbau/plattform/staender/arm/gondel"],
        ["SwingBoat"] = ["plattform/staender/gondel_arm"],
        ["Condor"] = ["plattform_typ_02a/mast/hubwerk", "plattform_typ_02a/mast/hubwerk/arm_halter",
            .. Enumerable.Range(1, 4).Select(i => $"plattform_typ_02a/mast/hubwerk/arm_halter/arm{i}/ring")],
        ["Flyaway"] = ["plattform/arm", "plattform/arm/teller",
            .. Enumerable.Range(1, 18).Select(i => $"plattform/arm/teller/teller_arm_{i:00}/gondel")],
        ["TakeOff"] = ["plattform/arm", "plattform/arm/teller",
            .. Enumerable.Range(1, 4).Select(i => $"plattform/arm/teller/gondel{i}")],
    };

    public static IEnumerable<object[]> Rides() => Builders.Keys.Select(k => new object[] { k });

    /// <summary>One ride built alone under a root at the origin (so world space is the ride's own frame).</summary>
    static Transform BuildAlone(HeadlessRuntime rt, string ride)
    {
        SceneObject? root = null;
        rt.Build(() =>
        {
            root = new SceneObject(ride);
            Builders[ride](root);
        });
        return root!.Transform;
    }

    static Transform Part(Transform root, string path) =>
        root.Find(path) ?? throw new Xunit.Sdk.XunitException($"no part '{path}'");

    /// <summary>Every vertex drawn by <paramref name="part"/> and what hangs under it, in world space.</summary>
    static IEnumerable<Vector3> Points(Transform part)
    {
        foreach (var f in part.GetComponentsInChildren<MeshFilter>())
        {
            var m = f.Transform.LocalToWorld;
            foreach (var v in f.Mesh!.Vertices) yield return Vector3.Transform(v, m);
        }
    }

    static Vector2 Half(string plot) => ParkLayout.PlotNamed(plot).Size * 0.5f;

    [Theory]
    [MemberData(nameof(Rides))]
    public void Every_driven_part_is_found_at_rest_with_a_mesh_below_it(string ride)
    {
        using var rt = HeadlessRuntime.Start();
        var root = BuildAlone(rt, ride);
        foreach (var path in Paths[ride])
        {
            var part = Part(root, path);
            // A driven part gets its whole rotation written, so it rests unturned (the pivots under the flyaway's
            // turntable and the condor's arms carry the turn instead).
            Assert.True(Maths.Angle(part.LocalRotation, Quaternion.Identity) < 0.01f, $"{ride}: '{path}' rests turned");
            Assert.NotEmpty(Points(part));
        }
        // Few draw objects, every mesh small enough, and walkers kept out by a fence.
        var filters = root.GetComponentsInChildren<MeshFilter>();
        Assert.InRange(filters.Length, 3, 40);
        Assert.All(filters, f => Assert.InRange(f.Mesh!.Vertices.Length, 3, MeshKit.MaxVertices));
        // The scene is rebuilt on every restart and the meshes are kept: a second build still fences its ride in.
        var again = BuildAlone(rt, ride);
        foreach (var r in new[] { root, again })
            Assert.True(r.Find("fence")?.GetComponentsInChildren<BoxCollider>().Length >= 5, $"{ride} has no fence to stop walkers");
        Assert.Empty(rt.Errors);
    }

    [Theory]
    [MemberData(nameof(Rides))]
    public void The_behaviour_on_the_root_moves_every_driven_part(string ride)
    {
        using var rt = HeadlessRuntime.Start();
        var root = BuildAlone(rt, ride);
        var behaviour = root.SceneObject.GetComponent<Behaviour>();
        Assert.NotNull(behaviour);
        var parts = Paths[ride].Select(p => Part(root, p)).ToArray();
        var before = parts.Select(p => (p.LocalPosition, p.LocalRotation)).ToArray();
        // The lifting rides wait at the bottom first: run past the wait into the rise.
        rt.Run(ride == "TakeOff" ? 6f : 7f);
        Assert.True(behaviour!.Enabled, $"{ride}'s behaviour turned itself off");
        Assert.Empty(rt.Errors.Select(e => e.Text));
        for (int i = 0; i < parts.Length; i++)
        {
            bool moved = Vector3.Distance(before[i].LocalPosition, parts[i].LocalPosition) > 0.05f
                || Maths.Angle(before[i].LocalRotation, parts[i].LocalRotation) > 1f;
            Assert.True(moved, $"{ride}: '{Paths[ride][i]}' did not move");
        }
    }

    [Fact]
    public void The_rides_stand_on_their_plots_facing_their_signs()
    {
        using var rt = HeadlessRuntime.Start();
        SceneObject? rides = null;
        rt.Build(() => { rides = new SceneObject("Rides"); ParkRides.Build(rides, Builders.Keys); });
        foreach (var name in Builders.Keys)
        {
            var plot = ParkLayout.PlotNamed(name);
            var root = rides!.Transform.Find(name)!;
            Assert.Equal(plot.Center.X, root.Position.X, 3);
            Assert.Equal(plot.Center.Y, root.Position.Z, 3);
            // The ride's front (−Z) looks at the side the sign and the entrance are on.
            Assert.True(Vector3.Dot(-root.Forward, plot.SignFacing) > 0.99f, $"{name} faces away from its sign");
        }
    }

    [Fact]
    public void Frisbee_disc_clears_deck_frames_and_fence_across_the_whole_swing()
    {
        using var rt = HeadlessRuntime.Start();
        var root = BuildAlone(rt, "Frisbee");
        var arm = Part(root, "unterbau/plattform/staender/arm");
        var gondel = Part(arm, "gondel");
        var half = Half("Frisbee");
        for (float a = -90; a <= 90; a += 5)
        {
            arm.LocalEulerAngles = new Vector3(0, 0, a);
            gondel.LocalEulerAngles = new Vector3(0, a * 3, 0);
            foreach (var p in Points(gondel))
            {
                Assert.True(p.Y > 0.7f, $"at {a}° the disc dips to {p.Y} m");
                Assert.True(MathF.Abs(p.X) < half.X - 0.4f, $"at {a}° the disc reaches x = {p.X}");
                // The A-frames stand front and back of the swing plane.
                Assert.True(MathF.Abs(p.Z) < 3.2f, $"at {a}° the disc touches a frame (z = {p.Z})");
            }
        }
        // Swinging one way sends the disc that way, and at the end it is as high as the pivot.
        arm.LocalEulerAngles = new Vector3(0, 0, 90);
        Assert.Equal(FrisbeeModel.PivotHeight, gondel.Position.Y, 1);
        Assert.Equal(FrisbeeModel.Arm, gondel.Position.X, 1);
    }

    [Fact]
    public void Swing_boat_stays_above_its_deck_and_inside_its_fence_up_to_80_degrees()
    {
        using var rt = HeadlessRuntime.Start();
        var root = BuildAlone(rt, "SwingBoat");
        var boat = Part(root, "plattform/staender/gondel_arm");
        var half = Half("SwingBoat");
        Assert.Equal(SwingBoatModel.Axle, boat.Position.Y, 3);
        float lowest = float.MaxValue;
        for (float a = -80; a <= 80; a += 4)
        {
            boat.LocalEulerAngles = new Vector3(0, 0, a);
            foreach (var p in Points(boat))
            {
                lowest = MathF.Min(lowest, p.Y);
                Assert.True(MathF.Abs(p.X) < half.X - 0.4f, $"at {a}° the boat reaches x = {p.X}");
                Assert.True(MathF.Abs(p.Z) < 2.0f, $"at {a}° the boat touches a frame (z = {p.Z})");
            }
        }
        // The keel passes over the boarding deck (0.5 m) with room to spare, and at rest it hangs low to board.
        Assert.InRange(lowest, 0.7f, 1.0f);
    }

    [Fact]
    public void Condor_carriage_rides_the_column_and_its_arms_sweep_clear_of_it()
    {
        using var rt = HeadlessRuntime.Start();
        var root = BuildAlone(rt, "Condor");
        var mast = Part(root, "plattform_typ_02a/mast");
        var hubwerk = Part(mast, "hubwerk");
        var halter = Part(hubwerk, "arm_halter");
        var rings = Enumerable.Range(1, 4).Select(i => Part(halter, $"arm{i}/ring")).ToArray();
        float fence = Half("Condor").X - 0.4f;
        foreach (float y in new[] { 3.45f, 20f, 37.6f })
        {
            hubwerk.LocalPosition = new Vector3(0, y, -CondorModel.LiftOffset);
            // The carriage's axis is the column's axis, the plot's centre.
            Assert.True(new Vector2(hubwerk.Position.X, hubwerk.Position.Z).Length() < 1e-3f);
            for (float a = 0; a < 360; a += 15)
            {
                halter.LocalEulerAngles = new Vector3(0, a, 0);
                foreach (var ring in rings) ring.LocalEulerAngles = new Vector3(0, -2 * a, 0);
                foreach (var p in Points(halter).Where(p => p.Y < hubwerk.Position.Y - 0.85f))
                {
                    // Below the hub ring everything stays off the column and inside the fence.
                    float r = new Vector2(p.X, p.Z).Length();
                    Assert.True(r > 1.0f, $"a ring passes through the column at {p}");
                    Assert.True(r < fence, $"a seat swings over the fence at {p}");
                }
            }
        }
        // At the bottom the seats hang just above the boarding deck; at the top they are high over the park.
        hubwerk.LocalPosition = new Vector3(0, 3.45f, -CondorModel.LiftOffset);
        Assert.InRange(rings.SelectMany(Points).Min(p => p.Y), 0.6f, 1.2f);
        hubwerk.LocalPosition = new Vector3(0, 37.6f, -CondorModel.LiftOffset);
        Assert.True(rings.SelectMany(Points).Min(p => p.Y) > 30f);
        Assert.True(Points(root).Max(p => p.Y) > 40f, "the mast is not a landmark");
    }

    [Fact]
    public void Flyaway_tilts_its_front_up_and_its_cabins_swing_out_clear_of_ground_and_machine()
    {
        using var rt = HeadlessRuntime.Start();
        var root = BuildAlone(rt, "Flyaway");
        var arm = Part(root, "plattform/arm");
        var teller = Part(arm, "teller");
        var cabins = Enumerable.Range(1, 18).Select(i => Part(teller, $"teller_arm_{i:00}/gondel")).ToArray();
        var half = Half("Flyaway");
        // The machine house under the hinge (x, z extents and its top).
        const float houseTop = FlyawayModel.HingeY + 0.2f;
        var restCentre = teller.Position;
        for (float tilt = 0; tilt <= 75; tilt += 7.5f)
        {
            arm.LocalEulerAngles = new Vector3(tilt, 0, 0);
            for (float turn = 0; turn < 360; turn += 10)
            {
                teller.LocalEulerAngles = new Vector3(0, turn, 0);
                foreach (var c in cabins) c.LocalEulerAngles = new Vector3(-tilt, 10, 0);
                foreach (var p in cabins.SelectMany(Points))
                {
                    Assert.True(p.Y > 0.4f, $"a cabin scrapes the ground at tilt {tilt}, turn {turn}: {p}");
                    Assert.True(MathF.Abs(p.X) < half.X && MathF.Abs(p.Z) < half.Y, $"a cabin leaves the plot at tilt {tilt}: {p}");
                    bool inHouse = MathF.Abs(p.X) < 0.75f && p.Z > FlyawayModel.HingeZ - 1.05f && p.Z < FlyawayModel.HingeZ + 0.35f && p.Y < houseTop;
                    Assert.False(inHouse, $"a cabin hits the machine house at tilt {tilt}, turn {turn}: {p}");
                }
            }
        }
        // The hub rises as the arm tilts, and the side away from the hinge (the front) goes up.
        arm.LocalEulerAngles = new Vector3(75, 0, 0);
        teller.LocalEulerAngles = Vector3.Zero;
        Assert.True(teller.Position.Y > restCentre.Y + 1f);
        Assert.True(teller.TransformPoint(new Vector3(0, 0, -3)).Y > teller.TransformPoint(new Vector3(0, 0, 3)).Y + 4f);
        // The counter-tilt keeps the cabin whose pivot lines up with the hinge hanging plumb.
        var plumb = cabins.OrderByDescending(c => c.Position.Z).First();
        Assert.True(Vector3.Dot(plumb.Up, Vector3.UnitY) > 0.98f);
    }

    [Fact]
    public void Take_off_rises_at_the_back_showing_its_pods_to_the_visitors()
    {
        using var rt = HeadlessRuntime.Start();
        var root = BuildAlone(rt, "TakeOff");
        var arm = Part(root, "plattform/arm");
        var teller = Part(arm, "teller");
        var pods = Enumerable.Range(1, 4).Select(i => Part(teller, $"gondel{i}")).ToArray();
        var half = Half("TakeOff");
        for (float tilt = 6.59f; tilt <= 55.01f; tilt += 4f)
        {
            arm.LocalEulerAngles = new Vector3(tilt, 0, 0);
            for (float turn = 0; turn < 360; turn += 15)
            {
                teller.LocalEulerAngles = new Vector3(0, turn, 0);
                for (int i = 0; i < 4; i++) pods[i].LocalEulerAngles = new Vector3(0, (i % 2 == 0 ? 1 : -1) * 2 * turn, 0);
                foreach (var p in Points(teller))
                {
                    Assert.True(p.Y > 0.5f, $"the turntable scrapes the ground at tilt {tilt}: {p}");
                    Assert.True(MathF.Abs(p.X) < half.X - 0.3f && MathF.Abs(p.Z) < half.Y - 0.3f, $"the turntable leaves its fence at tilt {tilt}: {p}");
                }
            }
        }
        arm.LocalEulerAngles = new Vector3(55, 0, 0);
        // Hinged at the front, high at the back, its face (where the pods ride) turned towards the sign.
        Assert.True(arm.Position.Z < -2f);
        Assert.True(teller.Up.Z < -0.7f, $"the turntable faces {teller.Up}");
        Assert.All(pods, p => Assert.True(Vector3.Dot(p.Position - teller.Position, teller.Up) > -0.01f));
    }
}
