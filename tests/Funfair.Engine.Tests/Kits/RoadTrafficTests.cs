/*
 * Drives a RoadTraffic component round a known rectangular loop in a headless runtime and checks
 * spacing, speed, braking, parking, template copies and per-frame allocation. Tests call Traffic
 * inside the runtime's Build callback, advance time with Step or Run, then read the cars through
 * index-based queries such as TravelledBy and IsBlocked. Cars are only read after at least one
 * step has run. DistanceToLoop measures how far a car strays from the line, using the same Loop
 * array the traffic is given, so the expected figures and the road cannot drift apart.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using static Funfair.Engine.Tests.Physics.PhysicsFixture;

namespace Funfair.Engine.Tests.Kits;

public class RoadTrafficTests
{
    // A 60 m by 30 m rectangle, driven clockwise seen from above: north along x = 0, then east, south, west.
    static readonly Vector3[] Loop = [new(0, 0, 0), new(0, 0, 60), new(30, 0, 60), new(30, 0, 0)];
    /// <summary>
    /// Sum of the four legs, 60 + 30 + 60 + 30, including the closing leg from the last point back
    /// to the first. It must change together with Loop.
    /// </summary>
    const float LoopLength = 180f;

    /// <summary>
    /// The component takes its settings after it is added, so callers may still change LaneOffset,
    /// CarLength or Gap on the result within the same Build callback, before the first step.
    /// </summary>
    static RoadTraffic Traffic(int cars, SceneObject? template = null)
    {
        var o = new SceneObject("Traffic");
        var t = o.AddComponent<RoadTraffic>();
        t.Points = Loop;
        t.CarCount = cars;
        t.CarTemplate = template;
        return t;
    }

    /// <summary>
    /// Takes the smallest distance from p to the four legs. The clamp keeps the nearest point
    /// within a leg's ends, and the modulo supplies the closing leg. For p = (1.5, 0, 20) the first
    /// leg gives f = 20 / 60, nearest point (0, 0, 20) and distance 1.5.
    /// </summary>
    static float DistanceToLoop(Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i < Loop.Length; i++)
        {
            var a = Loop[i];
            var b = Loop[(i + 1) % Loop.Length];
            var ab = b - a;
            float f = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(p, a + ab * f));
        }
        return best;
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(4, 0f)]
    [InlineData(3, 1.5f)]    // keeping to the right of the line
    public void Cars_drive_round_the_loop_at_their_speed(int count, float lane)
    {
        using var rt = HeadlessRuntime.Start();
        RoadTraffic traffic = null!;
        rt.Build(() => { Ground(size: 200f); traffic = Traffic(count); traffic.LaneOffset = lane; });
        rt.Step();
        Assert.Equal(count, traffic.Count);
        Assert.Equal(LoopLength, traffic.Length, 3);
        var start = new float[count];
        for (int i = 0; i < count; i++)
        {
            start[i] = traffic.TravelledBy(i);
            // Cars start evenly spread by distance along the road: four of them stand at 0, 45, 90
            // and 135 m. One decimal of precision leaves room for the step already run.
            Assert.Equal(i * LoopLength / count, traffic.DistanceOf(i), 1);
            Assert.True(traffic.GetCar(i).GetComponent<Rigidbody>()!.IsKinematic);
        }

        const float seconds = 20f;
        rt.Run(seconds);
        for (int i = 0; i < count; i++)
        {
            var car = traffic.GetCar(i);
            float travelled = traffic.TravelledBy(i) - start[i];
            // Cruising, less the time to pick up speed from a standstill.
            float expected = traffic.Speed * seconds - traffic.Speed * traffic.Speed / (2f * traffic.Acceleration);
            // Reaching speed v at acceleration a takes v / a seconds and covers v² / (2a), half of
            // what cruising would, so that half is what the expected distance loses. The band
            // allows 3% under and 2% over.
            Assert.InRange(travelled, expected * 0.97f, expected * 1.02f);
            Assert.Equal(traffic.Speed, traffic.SpeedOf(i), 2);
            // The distance has no sign, so a lane of 1.5 accepts 0.9 to 2.1 m on either side of
            // the line. The X check on the first leg below settles which side it is.
            Assert.InRange(DistanceToLoop(car.Position), lane - 0.6f, lane + 0.6f);   // corners are cut a little
            Assert.Equal(0f, car.Position.Y, 3);
        }

        // Clockwise from above: on the first leg the car heads north (+Z) with the lane to its right (+X).
        var first = traffic.GetCar(0);
        // Waits for a stretch of the 60 m first leg well away from both corners, where the heading
        // should be exactly north and X should equal the lane offset.
        rt.RunUntil(() => traffic.DistanceOf(0) > 20f && traffic.DistanceOf(0) < 40f, 40f);
        Assert.True(Vector3.Dot(first.Forward, Vector3.UnitZ) > 0.999f, $"heading {first.Forward}");
        Assert.Equal(lane, first.Position.X, 2);
        Assert.Empty(rt.Errors);
    }

    [Fact]
    public void Cars_stop_for_an_obstacle_and_the_ones_behind_keep_their_gap()
    {
        using var rt = HeadlessRuntime.Start();
        RoadTraffic traffic = null!;
        SceneObject wall = null!;
        rt.Build(() =>
        {
            Ground(size: 200f);
            traffic = Traffic(5);
            wall = new SceneObject("Parked van");
            wall.Transform.Position = new Vector3(0, 1f, 50f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(3f, 2f, 2f);
        });
        rt.Run(25f);

        // The car that met the van stands short of it; every car behind stands at the gap behind the next.
        int blocked = Enumerable.Range(0, traffic.Count).Where(traffic.IsBlocked).MaxBy(i => traffic.GetCar(i).Position.Z);
        var lead = traffic.GetCar(blocked);
        float front = lead.Position.Z + traffic.CarLength / 2f;
        // The van is 2 m deep around z = 50, so its near face is at 49.
        Assert.InRange(49f - front, traffic.StopDistance - 0.01f, traffic.StopDistance + 0.3f);
        for (int i = 0; i < traffic.Count; i++)
        {
            Assert.Equal(0f, traffic.SpeedOf(i));
            // The next index is the car in front, and Repeat carries the difference over the end
            // of the loop: from 170 m to 10 m is -160, which becomes 20. The blocked car is left
            // out below because the van, not a car, decides where it stands.
            float ahead = Maths.Repeat(traffic.DistanceOf((i + 1) % traffic.Count) - traffic.DistanceOf(i), LoopLength);
            if (i != blocked) Assert.InRange(ahead, traffic.Gap - 0.01f, traffic.Gap + 0.3f);
        }

        // The way clears: they drive on and spread out again.
        SceneObject.Destroy(wall);
        rt.Run(8f);
        Assert.False(traffic.IsBlocked(0));
        // The van's far face was at z = 51, so the lead has passed the spot either by being beyond
        // 55 or by having turned the corner east.
        Assert.True(lead.Position.Z > 55f || lead.Position.X > 1f, $"lead at {lead.Position}");
        for (int i = 0; i < traffic.Count; i++) Assert.True(traffic.SpeedOf(i) > 0.5f, $"car {i} still at {traffic.SpeedOf(i)}");
    }

    [Fact]
    public void A_driver_on_the_road_stops_the_car_and_the_ground_does_not()
    {
        using var rt = HeadlessRuntime.Start();
        RoadTraffic traffic = null!;
        Rigidbody walker = null!;
        rt.Build(() =>
        {
            Ground(size: 200f);
            // A slope rising across the road ahead, higher than the ray: ground to drive on, not an obstacle.
            var ramp = new SceneObject("Ramp");
            // Tilted by 15 degrees, the 6 m box has its upper edge about 1.26 m above the road.
            ramp.Transform.SetPositionAndRotation(new Vector3(0, 0, 12f), Maths.FromEuler(-15f, 0, 0));
            ramp.AddComponent<BoxCollider>().Size = new Vector3(6f, 1f, 6f);
            traffic = Traffic(1);
            var o = new SceneObject("Player") { Tag = "Player" };
            o.Transform.Position = new Vector3(0, 0, 30f);
            var capsule = o.AddComponent<CapsuleCollider>();
            // A centre at half the height puts the capsule's foot at the object's origin, so the
            // player stands at y = 0.
            capsule.Center = new Vector3(0, 0.9f, 0);
            capsule.Height = 1.8f;
            capsule.Radius = 0.3f;
            walker = o.AddComponent<Rigidbody>();
            walker.Constraints = RigidbodyConstraints.FreezeRotation;
        });
        rt.Run(10f);
        var car = traffic.GetCar(0);
        // The capsule's near side is at 30 - 0.3 = 29.7, and the car's middle must stay half a car
        // length short of it. The lower bound of 20 proves the car got over the ramp, which ends
        // near z = 15.
        Assert.True(car.Position.Z > 20f && car.Position.Z < 29.7f - traffic.CarLength / 2f, $"car at {car.Position}");
        Assert.Equal(0f, traffic.SpeedOf(0));
        Assert.InRange(walker.Transform.Position.Z, 29.9f, 30.1f);   // never pushed

        // Ten metres inside the loop, clear of the legs at x = 0 and x = 30.
        walker.Transform.Position = new Vector3(10, 0, 30);   // steps aside
        rt.Run(2f);
        Assert.True(traffic.SpeedOf(0) > 2f);
    }

    [Theory]
    [InlineData(2.4f)]    // just clear of the bumper
    [InlineData(1.8f)]    // touching it, into the nose
    public void An_obstacle_at_the_bumper_keeps_the_car_standing(float nearFace)
    {
        using var rt = HeadlessRuntime.Start();
        RoadTraffic traffic = null!;
        rt.Build(() => traffic = Traffic(1));
        rt.Step();
        // Square to the car, its near face nearFace from the car's middle (the bumper is at 2 m).
        var car = traffic.GetCar(0);
        var post = new SceneObject("Post");
        // The post is 1 m deep, so its centre lies half a metre beyond the near face: 2.4 gives
        // 2.9, leaving 0.4 m before the bumper, and 1.8 gives 2.3, reaching 0.2 m into the nose.
        // The car's pose is needed first, hence the step before.
        post.Transform.SetPositionAndRotation(car.Position + car.Forward * (nearFace + 0.5f) + Vector3.UnitY, car.Rotation);
        post.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 2f, 1f);
        float start = traffic.TravelledBy(0);
        rt.Run(2f);
        Assert.True(traffic.IsBlocked(0));
        // Exact equality is intended: the car may not creep at all.
        Assert.Equal(start, traffic.TravelledBy(0));
    }

    [Fact]
    public void Disabled_traffic_parks_and_drives_on_when_enabled_again()
    {
        using var rt = HeadlessRuntime.Start();
        RoadTraffic traffic = null!;
        rt.Build(() => traffic = Traffic(3));
        rt.Run(3f);
        traffic.Enabled = false;
        var parked = new Vector3[3];
        // Positions are saved right after disabling, before another step, so any coasting
        // afterwards would show as a difference.
        for (int i = 0; i < 3; i++) parked[i] = traffic.GetCar(i).Position;
        rt.Run(3f);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(parked[i], traffic.GetCar(i).Position);
            Assert.Equal(0f, traffic.SpeedOf(i));
        }
        traffic.Enabled = true;
        rt.Run(1f);
        for (int i = 0; i < 3; i++) Assert.True(Vector3.Distance(parked[i], traffic.GetCar(i).Position) > 1f);
    }

    [Fact]
    public void Cars_are_copies_of_the_template_and_the_road_holds_no_more_than_fit()
    {
        using var rt = HeadlessRuntime.Start();
        RoadTraffic traffic = null!;
        rt.Build(() =>
        {
            var holder = new SceneObject("Templates");
            holder.SetActive(false);
            // The inactive holder keeps the template itself out of the scene. The copies are
            // parented to the traffic object instead, which is why they can be active.
            var template = new SceneObject("Bus", holder.Transform.SceneObject);
            template.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 3f, 10f);
            traffic = Traffic(50, template);
            traffic.CarLength = 10f;
            traffic.Gap = 15f;
        });
        rt.Step();
        // Each bus takes 15 + 10 = 25 m: seven need 175 m, eight would need 200.
        Assert.Equal(7, traffic.Count);   // 180 m of road, each bus wanting its 15 m gap and 10 m to ease off in
        Assert.Contains(rt.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("room for 7"));
        for (int i = 0; i < traffic.Count; i++)
        {
            var car = traffic.GetCar(i).SceneObject;
            Assert.StartsWith("Bus", car.Name);
            Assert.True(car.ActiveInHierarchy);
            Assert.Equal(traffic.Transform, car.Transform.Parent);
            Assert.NotNull(car.GetComponent<BoxCollider>());
        }
        rt.Run(2f);
        Assert.True(traffic.SpeedOf(0) > 1f);
    }

    [Fact]
    public void Traffic_allocates_nothing_per_frame()
    {
        using var rt = HeadlessRuntime.Start();
        RoadTraffic traffic = null!;
        rt.Build(() => { Ground(size: 200f); traffic = Traffic(6); });
        // Spawning and the first frames are run off before measuring, so only steady driving is
        // counted.
        rt.Run(2f);
        Assert.Equal(0, rt.AllocatedPerFrame());
        // Guards against an empty pass: cars standing still would prove nothing about driving.
        Assert.True(traffic.SpeedOf(0) > 5f);
    }
}
