/*
 * Runs each vehicle in a small world built for that test: Ride lays the ground, places vehicle and
 * rider, adds the input readers and any obstacle, then lets everything settle for a second. The
 * tests press keys or set the pad and step the runtime, often through Hold, which reports the
 * worst tilt on the way. VehicleInput is static, so its record is reset before and after each test
 * to keep one ride's input out of the next.
 */
using System.Numerics;
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;
using WheelsSystem;

namespace Funfair.Content.Tests.Vehicles;

/// <summary>
/// The motorbike and the quad as physics on flat ground: they reach their top speed upright, brake to a stop,
/// land a jump on their wheels, and a hard crash throws the rider off as a rag-doll until the recovery puts
/// both back.
/// </summary>
public sealed class WheeledVehicleTests : IDisposable
{
    const float Frame = 1f / 60f;
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own runtime, started before
    /// the constructor body runs.
    /// </summary>
    readonly HeadlessRuntime rt = HeadlessRuntime.Start();

    public WheeledVehicleTests() => VehicleInput.ResetRecord();

    public void Dispose()
    {
        VehicleInput.ResetRecord();
        rt.Dispose();
    }

    WheeledVehicles.Built Ride(bool quad, Action? world = null)
    {
        WheeledVehicles.Built b = null!;
        rt.Build(() =>
        {
            var ground = new SceneObject("Ground");
            var box = ground.AddComponent<BoxCollider>();
            // The top face lies at y = 0: centre -0.5 plus half the height of 1. It runs from z =
            // -50 to 350, which leaves room ahead for a full-throttle run.
            box.Center = new Vector3(0, -0.5f, 150);
            box.Size = new Vector3(200, 1, 400);
            b = quad ? WheeledVehicles.Quad(new Place(0, 0, 0), FigureLook.Girl) : WheeledVehicles.Motorbike(new Place(0, 0, 0), FigureLook.Boy);
            // The keyboard, as the desktop panel has it.
            var keys = new SceneObject("Keys");
            keys.AddComponent<VehicleInput>();
            keys.AddComponent<WheelsPad>();
            world?.Invoke();
        });
        rt.Run(1f, Frame);
        return b;
    }

    /// <summary>
    /// Cosine of the tilt: 1 is upright, 0 lies on its side, -1 is on the roof. A limit of 0.95
    /// allows about 18 degrees.
    /// </summary>
    static float Upright(WheeledVehicles.Built b) => Vector3.Dot(b.Root.Transform.Up, Vector3.UnitY);
    static float Speed(WheeledVehicles.Built b) => b.Frame.Velocity.Length();

    /// <summary>Holds the keys for <paramref name="seconds"/>, checking the vehicle stays on its wheels all along.</summary>
    float Hold(WheeledVehicles.Built b, float seconds, params Key[] keys)
    {
        foreach (var k in keys) rt.Input.Press(k);
        // The lowest value is kept and returned for the caller to assert on, since a check at the
        // end would miss a tilt that recovered.
        float lowest = 1f;
        for (float t = 0; t < seconds; t += Frame)
        {
            rt.Step(Frame);
            lowest = MathF.Min(lowest, Upright(b));
        }
        foreach (var k in keys) rt.Input.Release(k);
        return lowest;
    }

    [Theory]
    [InlineData(false, 4.5f)]
    [InlineData(true, 4.5f)]
    public void From_rest_full_throttle_reaches_the_top_speed_upright_within_seconds(bool quad, float within)
    {
        var b = Ride(quad);
        Assert.True(Speed(b) < 0.1f && Upright(b) > 0.99f, "the vehicle did not stand still on its wheels");
        var start = b.Root.Transform.Position;
        float lowest = Hold(b, within, Key.W);
        float top = b.Vehicle.parameters.maxVelocityMPS;
        Assert.True(Speed(b) > 0.95f * top, $"{Speed(b):0.0} m/s after {within} s, top {top}");
        Assert.True(lowest > 0.95f, $"tipped to {lowest:0.00}");
        var travelled = b.Root.Transform.Position - start;
        Assert.True(MathF.Abs(travelled.X) < 0.1f * travelled.Z, $"wandered off the line: {travelled}");
        // And it holds the speed, straight and upright, at full throttle.
        lowest = Hold(b, 3f, Key.W);
        Assert.True(Speed(b) > 0.95f * top && lowest > 0.95f);
        Assert.True(b.Root.Transform.Forward.Z > 0.98f, $"heading {b.Root.Transform.Forward}");
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }

    [Theory]
    [InlineData(Key.B, 2.5f)]
    [InlineData(Key.F, 8f)]
    public void Each_brake_brings_the_bike_to_a_stop(Key brake, float within)
    {
        var b = Ride(false);
        Hold(b, 4f, Key.W);
        Assert.True(Speed(b) > 10f);
        float lowest = Hold(b, within, brake);
        Assert.True(Speed(b) < 0.5f, $"still at {Speed(b):0.0} m/s");
        Assert.True(lowest > 0.9f);
        Assert.True(b.Sensor.isActive, "braking threw the rider off");
    }

    [Fact]
    public void A_game_pad_rides_the_bike_on_its_triggers_and_steers_with_its_stick()
    {
        var b = Ride(false);
        rt.Input.ConnectPad();
        rt.Input.SetTriggers(0f, 1f);
        rt.Run(3f, Frame);
        Assert.True(Speed(b) > 8f, $"the right trigger gave {Speed(b):0.0} m/s");
        rt.Input.SetSticks(new Vector2(-1f, 0f), Vector2.Zero);
        var heading = b.Root.Transform.Forward;
        rt.Run(0.8f, Frame);
        // For a bike along +Z the cross product's Y is the new forward's X, and left is -X; -0.1
        // is a turn of about 6 degrees.
        Assert.True(Vector3.Cross(heading, b.Root.Transform.Forward).Y < -0.1f, "the stick did not turn the bike left");
        rt.Input.SetSticks(Vector2.Zero, Vector2.Zero);
        rt.Input.SetTriggers(1f, 0f);
        rt.Run(3f, Frame);
        Assert.True(Speed(b) < 0.5f, $"the left trigger left it at {Speed(b):0.0} m/s");
        rt.Input.SetTriggers(0f, 0f);
        rt.Step(Frame);
        Assert.Equal((0f, 0f), (VehicleInput.gas, VehicleInput.backBrake));
        rt.Input.ConnectPad(false);
    }

    [Fact]
    public void The_bike_lands_a_jump_on_its_wheels()
    {
        var b = Ride(false, () =>
        {
            // A kicker: 1.2 m up at 15 degrees, 30 m ahead.
            var ramp = new SceneObject("Kicker");
            float a = 15f * MathF.PI / 180f;
            float len = 1.2f / MathF.Sin(a);
            // With a = 15 degrees, len is 1.2 / 0.259 = 4.64 m. The box is 1 m thick, so its
            // centre sits 0.5 cos a below the middle of the slope at 0.6 m; that puts the lower
            // edge of the top face on the ground and the upper edge at 1.2 m. The negative angle
            // about X raises the far end.
            ramp.Transform.SetPositionAndRotation(new Vector3(0, 0.6f - 0.5f * MathF.Cos(a), 30 + len * 0.5f * MathF.Cos(a)), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a));
            ramp.AddComponent<BoxCollider>().Size = new Vector3(5, 1, len);
        });
        rt.Input.Press(Key.W);
        float highest = 0, lowest = 1;
        for (float t = 0; t < 8f; t += Frame)
        {
            rt.Step(Frame);
            highest = MathF.Max(highest, b.Root.Transform.Position.Y);
            lowest = MathF.Min(lowest, Upright(b));
        }
        rt.Input.Release(Key.W);
        var at = b.Root.Transform.Position;
        Assert.True(highest > 1.5f, $"never flew: {highest:0.0} m");
        Assert.True(at.Z > 50f && MathF.Abs(at.Y) < 0.2f, $"not back on the ground beyond the kicker: {at}");
        // On the way a tilt of up to about 45 degrees passes, since the ramp alone takes 15; at
        // the end only 18 does.
        Assert.True(Upright(b) > 0.95f && lowest > 0.7f, $"landed tipped: {Upright(b):0.00}, {lowest:0.00} at worst");
        Assert.True(b.Sensor.isActive && !b.Ragdoll.IsActive, "the landing threw the rider off");
    }

    [Fact]
    public void A_hard_crash_throws_the_rider_off_and_the_recovery_puts_rider_and_bike_back()
    {
        var b = Ride(false, () =>
        {
            var wall = new SceneObject("Wall");
            wall.Transform.Position = new Vector3(0, 1.5f, 60);
            wall.AddComponent<BoxCollider>().Size = new Vector3(20, 3, 1);
        });
        rt.Input.Press(Key.W);
        Assert.True(rt.RunUntil(() => b.Ragdoll.IsActive, 12f, Frame), $"no crash; the bike is at {b.Root.Transform.Position}");
        rt.Input.Release(Key.W);
        var pelvis = b.Ragdoll.rootBody!;
        // The hand-over to the rag-doll is one set: riding and crash sensing stop, the seated
        // figure hides, the thrown one shows and its bodies start to obey physics.
        Assert.False(b.Controller.Enabled);
        Assert.False(b.Sensor.isActive);
        Assert.All(b.Ragdoll.ragdollRender, r => Assert.True(r.Enabled));
        Assert.All(b.Ragdoll.driverRender, r => Assert.False(r.Enabled));
        Assert.All(b.Ragdoll.bodyes, r => Assert.False(r.IsKinematic));
        // Thrown: the rider carries on while the bike stops at the wall, and lands.
        rt.Run(1.5f, Frame);
        // Either sign will do: the pelvis is no more than half a metre behind the bike's root, or
        // it is down below 0.8 m.
        Assert.True(pelvis.Transform.Position.Z > b.Root.Transform.Position.Z - 0.5f || pelvis.Transform.Position.Y < 0.8f,
            $"the rag-doll stayed in the seat: {pelvis.Transform.Position}");
        Assert.True(Speed(b) < 3f);

        // Put back once the bike stands: rider seated, riding again, the sensor armed 3 s later.
        Assert.True(rt.RunUntil(() => !b.Ragdoll.IsActive, 8f, Frame), "the rider was never put back");
        // The same switches the other way round, except for the sensor, which is waited for
        // separately because it comes back later.
        Assert.True(b.Controller.Enabled);
        Assert.All(b.Ragdoll.driverRender, r => Assert.True(r.Enabled));
        Assert.All(b.Ragdoll.bodyes, r => Assert.True(r.IsKinematic));
        Assert.True(rt.RunUntil(() => b.Sensor.isActive, 4f, Frame));
        Assert.True(Upright(b) > 0.5f);
        // And the bike rides on.
        var before = b.Root.Transform.Position;
        // The distance has no direction, so a move away from the wall counts as well as any other.
        Hold(b, 1.5f, Key.S);
        Assert.True(Vector3.Distance(before, b.Root.Transform.Position) > 1f, "the bike did not ride after the recovery");
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }

    [Fact]
    public void The_bike_laid_on_its_side_rights_itself_and_is_not_reset()
    {
        var b = Ride(false);
        rt.Run(3.5f, Frame);
        b.Root.Transform.SetPositionAndRotation(new Vector3(4, 0.5f, 8), Maths.FromEuler(0, 0, 90));
        // Its weight hangs low, so it rolls back onto its wheels where it lies.
        Assert.True(rt.RunUntil(() => Upright(b) > 0.9f, 3f, Frame), "the bike stayed on its side");
        rt.Run(6f, Frame);
        // A reset would take the bike back near the origin, about 8.9 m from (4, 0, 8), and fail
        // this.
        Assert.True(Vector3.Distance(new Vector3(4, 0, 8), b.Root.Transform.Position) < 1.5f, $"moved to {b.Root.Transform.Position}");
    }

    [Fact]
    public void A_quad_on_its_roof_is_put_back_two_metres_above_its_last_upright_place()
    {
        var b = Ride(true);
        rt.Run(3.5f, Frame);    // sampled upright at rest
        // Read before the flip; the quad is then moved to x = 4, z = 8, so the position check can
        // tell a reset from a roll back in place.
        var sampled = b.Resetter.checkPosition;
        b.Root.Transform.SetPositionAndRotation(new Vector3(4, 1.6f, 8), Maths.FromEuler(0, 0, 180));
        rt.Run(1f, Frame);
        Assert.True(Upright(b) < 0f, "the quad did not stay on its roof");
        Assert.True(rt.RunUntil(() => Upright(b) > 0.9f, 6f, Frame), "the quad was not put back on its wheels");
        Assert.True(Vector3.Distance(b.Root.Transform.Position, sampled + new Vector3(0, 2, 0)) < 0.3f, $"put at {b.Root.Transform.Position}, sampled {sampled}");
        // It drops the 2 m onto its wheels and stays there.
        rt.Run(3f, Frame);
        Assert.True(Upright(b) > 0.95f);
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }

    [Fact]
    public void A_rag_doll_thrown_from_a_bike_going_straight_starts_at_the_bike_s_velocity()
    {
        var b = Ride(false);
        Hold(b, 1.4f, Key.W);
        // Hold let W go, so it goes down again: the rider is thrown with the throttle open.
        rt.Input.Press(Key.W);
        rt.Step(Frame);
        var v = b.Frame.Velocity;
        // Spin adds velocity away from the centre: 0.05 rad/s at 1 m is 0.05 m/s, within the 0.06
        // allowed below.
        Assert.True(b.Frame.AngularVelocity.Length() < 0.05f);
        // No step follows, so gravity has no chance to change the rag-doll's velocity before it is
        // read.
        b.Driver.ActivatePhysics();
        Assert.True(Vector3.Distance(v, b.Ragdoll.rootBody!.Velocity) < 0.06f, $"{b.Ragdoll.rootBody.Velocity} against {v}");
        rt.Input.Release(Key.W);
    }
}
