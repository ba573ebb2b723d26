/*
 * Drives a simulated car on physics ground and checks its motion against the car's own settings,
 * such as top speed, acceleration and braking force. Car builds the body and wheels, and Start
 * puts it on flat ground, lets it settle for a second and hands back the runtime with the car.
 * Tests then steer it either through the Vertical and Horizontal axes or by setting Throttle,
 * Steer, Brake and Handbrake from code, and run the simulation for a while. Expected values are
 * worked out from the car's properties, so changing a default moves the limits with it, though a
 * few thresholds are fixed numbers.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using static Funfair.Engine.Tests.Physics.PhysicsFixture;

namespace Funfair.Engine.Tests.Kits;

public class CarDriverTests
{
    /// <summary>A 900 kg car with a body box and wheel visuals, on its wheels at <paramref name="position"/>.</summary>
    static CarDriver Car(Vector3 position, float yaw = 0f, bool controls = true)
    {
        var o = new SceneObject("Car") { Tag = "Car" };
        o.Transform.SetPositionAndRotation(position, Maths.FromEuler(0, yaw, 0));
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.7f, 0.6f, 3.6f);
        // The box reaches from 0.45 to 1.05 above the origin, so the body hangs clear of the
        // ground and of the kerbs used below, and the wheels have to carry it.
        box.Center = new Vector3(0, 0.75f, 0);
        o.AddComponent<Rigidbody>().Mass = 900f;
        var car = o.AddComponent<CarDriver>();
        car.ControlsEnabled = controls;
        string[] names = ["FL", "FR", "RL", "RR"];
        var wheels = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            var w = new SceneObject(names[i], o);
            // Even indices are left and the first two are front, in the order of the names: i = 2
            // gives (-0.75, 0.33, -1.2), the rear left. The four assignments after the loop rely
            // on this order.
            w.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.75f : 0.75f, 0.33f, i < 2 ? 1.2f : -1.2f);
            w.Transform.LocalEulerAngles = new Vector3(0, 0, 90);   // a cylinder's axis along the axle
            wheels[i] = w.Transform;
        }
        car.FrontLeftWheel = wheels[0];
        car.FrontRightWheel = wheels[1];
        car.RearLeftWheel = wheels[2];
        car.RearRightWheel = wheels[3];
        return car;
    }

    /// <summary>
    /// The caller owns the returned runtime and must dispose it, hence the using line at the top of
    /// each test that calls this. The more callback runs inside the same Build, so its objects are
    /// in place before the settling second.
    /// </summary>
    static (HeadlessRuntime rt, CarDriver car) Start(float yaw = 0f, bool controls = true, Action? more = null)
    {
        var rt = HeadlessRuntime.Start();
        CarDriver car = null!;
        rt.Build(() =>
        {
            Ground(size: 400f);
            car = Car(new Vector3(0, 0.05f, 0), yaw, controls);
            more?.Invoke();
        });
        rt.Run(1f);   // settles on its springs
        return (rt, car);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]      // arrow up: forward, along +Z
    [InlineData(90f, 1f, 0f)]     // facing +X
    [InlineData(0f, -1f, 0f)]     // reverse
    [InlineData(0f, 1f, 1f)]      // full throttle from code
    public void Throttle_accelerates_along_the_car_and_never_past_top_speed(float yaw, float axis, float code)
    {
        var (rt, car) = Start(yaw);
        using var _ = rt;
        // A code value of 0 means the case drives by the axis; otherwise the axis is left alone
        // and Throttle is set directly.
        if (code != 0f) car.Throttle = code;
        else rt.Input.SetAxis("Vertical", axis);
        var start = car.Transform.Position;
        var heading = car.Transform.Forward;
        float direction = code != 0f ? code : axis;
        // Reverse has a limit of its own, and car.Speed is negative then, so the checks below
        // compare magnitudes.
        float top = direction > 0 ? car.MaxSpeed : car.ReverseSpeed;

        rt.Run(1f);
        // About the set acceleration from a standstill.
        Assert.InRange(MathF.Abs(car.Speed), car.Acceleration * 0.8f, car.Acceleration * 1.05f);
        Assert.Equal(MathF.Sign(direction), MathF.Sign(car.Speed));

        float fastest = 0f;
        // The peak is taken over all the steps, so a brief overshoot that is corrected later still
        // fails. The lower bound makes sure the car came close to its limit at all.
        for (int i = 0; i < 360; i++)
        {
            rt.Step();
            fastest = MathF.Max(fastest, MathF.Abs(car.Speed));
        }
        Assert.InRange(fastest, top * 0.97f, top * 1.01f);
        var moved = car.Transform.Position - start;
        Assert.True(Vector3.Dot(moved, heading) * direction > top * 3f, $"moved {moved}");
        // Up crossed with the heading gives the car's sideways axis: for a heading of +Z it is +X.
        Assert.True(MathF.Abs(Vector3.Dot(moved, Vector3.Cross(Vector3.UnitY, heading))) < 0.2f, $"drifted sideways {moved}");
        Assert.True(car.Transform.Up.Y > 0.995f);
        Assert.Equal(4, car.GroundedWheels);
        Assert.Empty(rt.Errors);
    }

    [Theory]
    [InlineData(1f, 1f)]      // forward, steering right: turns right
    [InlineData(1f, -1f)]     // forward, steering left: turns left
    [InlineData(-1f, 1f)]     // reversing with the wheel to the right: the nose swings left
    public void Steering_turns_the_car_the_way_a_wheel_would(float throttle, float steer)
    {
        var (rt, car) = Start();
        using var _ = rt;
        rt.Input.SetAxis("Vertical", throttle);
        rt.Run(1f);
        rt.Input.SetAxis("Horizontal", steer);
        rt.Run(1.5f);

        // A signed angle from zero, so a left turn comes out negative and the product with the
        // expected turn is positive in each case.
        float yaw = Maths.DeltaAngle(0f, car.Transform.EulerAngles.Y);
        // Reversing with the wheel to the right gives -1 * 1 = -1, so the yaw must be below -20
        // degrees.
        float expectedTurn = throttle * steer;   // positive yaw is to the right
        Assert.True(yaw * expectedTurn > 20f, $"yaw {yaw}");
        // Going forward and turning right ends up to the right (+X) of the start; reversing the other way.
        Assert.True(car.Transform.Position.X * steer > 0.5f, $"at {car.Transform.Position}");
        Assert.True(car.CurrentSteerAngle * steer > 0f);
        Assert.True(car.Transform.Up.Y > 0.98f, "tipped in the turn");
        Assert.Equal(4, car.GroundedWheels);
    }

    [Theory]
    [InlineData("brake")]
    [InlineData("reverse")]
    [InlineData("handbrake")]
    [InlineData("coast")]
    public void Braking_stops_the_car_and_it_stays_stopped(string how)
    {
        var (rt, car) = Start();
        using var _ = rt;
        car.Throttle = 1f;
        rt.Run(3f);
        Assert.True(car.Speed > 10f);
        // Throttle against the motion acts as a brake here, and coast leaves throttle, brake and
        // handbrake all idle.
        car.Throttle = how == "reverse" ? -1f : 0f;
        if (how == "brake") car.Brake = 1f;
        if (how == "handbrake") car.Handbrake = true;
        float from = car.Transform.Position.Z;
        // In the reverse case this ends as the speed first falls below 0.05, before the car can
        // pick up speed backwards. That is also why the throttle is cleared below before the rest
        // check.
        bool stopped = rt.RunUntil(() => car.Speed < 0.05f, 15f);
        Assert.True(stopped, $"still at {car.Speed}");
        float distance = car.Transform.Position.Z - from;
        // A nominal speed for the estimate, not the measured one; the wide band of 0.8 to 1.3
        // allows for the difference. A deceleration of 6, for example, would give 144 / 12 = 12 m
        // and accept 9.6 to 15.6 m.
        float v = 12f;
        // v²/2a; the handbrake holds the rear wheels only, about half the weight.
        float decel = how switch { "coast" => car.RollingResistance, "handbrake" => MathF.Min(car.BrakeForce, car.Grip * 9.81f / 2f), _ => car.BrakeForce };
        Assert.InRange(distance, v * v / (2f * decel) * 0.8f, v * v / (2f * decel) * 1.3f);
        if (how == "reverse") { car.Throttle = 0f; }
        // With both overrides cleared and no throttle, the car has to hold its place without being
        // told to brake.
        car.Brake = null;
        car.Handbrake = null;
        var rest = car.Transform.Position;
        rt.Run(2f);
        Assert.True(Vector3.Distance(rest, car.Transform.Position) < 0.05f, $"crept from {rest} to {car.Transform.Position}");
        Assert.True(car.Transform.Up.Y > 0.99f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.6f, 37f)]      // dropped from a little height, turned
    public void It_settles_on_flat_ground_without_drifting_or_flipping(float drop, float yaw)
    {
        using var rt = HeadlessRuntime.Start();
        CarDriver car = null!;
        rt.Build(() => { Ground(size: 100f); car = Car(new Vector3(3, drop, -2), yaw, controls: true); });
        rt.Run(2f);
        var settled = car.Transform.Position;
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 180; i++)
        {
            rt.Step();
            lowest = MathF.Min(lowest, car.Transform.Position.Y);
            highest = MathF.Max(highest, car.Transform.Position.Y);
        }
        Assert.True(highest - lowest < 0.002f, $"bobbing {lowest}..{highest}");
        // Height is left out on both sides, so only sideways drift from the drop point counts.
        Assert.True(Vector3.Distance(new Vector3(3, 0, -2), new Vector3(car.Transform.Position.X, 0, car.Transform.Position.Z)) < 0.05f,
            $"drifted to {car.Transform.Position}");
        Assert.True(Vector3.Distance(settled, car.Transform.Position) < 0.005f);
        Assert.InRange(car.Transform.Position.Y, -0.05f, 0.1f);   // sits on its wheels, origin near the ground
        Assert.True(car.Transform.Up.Y > 0.9995f);
        Assert.Equal(yaw, Maths.Repeat(car.Transform.EulerAngles.Y, 360f), 0);
        Assert.True(car.Body!.Velocity.Length() < 0.01f);
        Assert.Equal(4, car.GroundedWheels);
        // The wheel visuals sit on the ground.
        Assert.InRange(car.FrontLeftWheel!.Position.Y, car.WheelRadius - 0.03f, car.WheelRadius + 0.03f);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.18f)]
    public void It_climbs_a_kerb(float kerb)
    {
        var (rt, car) = Start(more: () =>
        {
            var step = new SceneObject("Kerb");
            // The kerb's top lies at the kerb height and it runs from z = 10 to z = 70. Past z =
            // 15 the rear wheels, 1.2 behind the origin, are up on it as well.
            step.Transform.Position = new Vector3(0, kerb / 2f, 40f);
            step.AddComponent<BoxCollider>().Size = new Vector3(20f, kerb, 60f);
        });
        using var _ = rt;
        car.Throttle = 0.5f;
        rt.Run(8f);
        Assert.True(car.Transform.Position.Z > 15f, $"stuck at {car.Transform.Position}");
        Assert.InRange(car.Transform.Position.Y, kerb - 0.05f, kerb + 0.1f);
        Assert.True(car.Transform.Up.Y > 0.99f);
        Assert.Equal(4, car.GroundedWheels);
    }

    [Theory]
    [InlineData(0f)]      // head on
    [InlineData(35f)]     // glancing
    public void It_stays_on_its_wheels_when_it_hits_a_wall_flat_out(float angle)
    {
        var (rt, car) = Start(yaw: angle, more: () =>
        {
            var wall = new SceneObject("Wall");
            // The near face is at z = 39.5. At 35 degrees the car drifts about 26 m sideways on
            // its way there, still within the wall's half width of 40.
            wall.Transform.Position = new Vector3(0, 1f, 40f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(80f, 2f, 1f);
        });
        using var _ = rt;
        car.Throttle = 1f;
        car.Steer = 0f;
        // The body's front is 1.8 m ahead of the origin, so at z = 37 a car going head on is just
        // short of the wall. It hits at speed with the throttle already cut, and the next three
        // seconds cover the impact and the settling.
        rt.RunUntil(() => car.Transform.Position.Z > 37f, 15f);
        car.Throttle = 0f;
        rt.Run(3f);
        Assert.True(car.Transform.Position.Z < 39.5f, $"went through to {car.Transform.Position}");
        Assert.True(car.Transform.Up.Y > 0.98f, $"up {car.Transform.Up}");
        Assert.Equal(4, car.GroundedWheels);
        Assert.True(car.Body!.Velocity.Length() < 0.1f);
        Assert.Empty(rt.Errors);
    }

    [Theory]
    [InlineData(8f, 0f)]     // nose up the hill
    [InlineData(12f, 180f)]  // nose down it
    [InlineData(10f, 90f)]   // across it
    public void Parked_on_a_slope_it_holds_on_its_brakes(float slope, float yaw)
    {
        using var rt = HeadlessRuntime.Start();
        CarDriver car = null!;
        rt.Build(() =>
        {
            var hill = new SceneObject("Hill");
            // The negative pitch makes the hill rise towards +Z, so yaw 0 faces uphill. With the
            // centre half a thickness down, the surface passes close to y = 0 in the middle.
            hill.Transform.SetPositionAndRotation(new Vector3(0, -0.5f, 0), Maths.FromEuler(-slope, 0, 0));
            hill.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
            car = Car(new Vector3(0, 0.3f, 0), yaw, controls: false);
        });
        // The first two seconds take in the drop and the springs; only movement after that counts
        // as sliding.
        rt.Run(2f);
        var parked = car.Transform.Position;
        rt.Run(3f);
        Assert.True(Vector3.Distance(parked, car.Transform.Position) < 0.005f, $"slid from {parked} to {car.Transform.Position}");
        Assert.Equal(4, car.GroundedWheels);
    }

    [Fact]
    public void Without_a_driver_it_holds_still_and_spins_its_wheels_only_when_rolling()
    {
        var (rt, car) = Start(controls: false);
        using var _ = rt;
        rt.Input.SetAxis("Vertical", 1f);   // keys do nothing while controls are off
        var wheel = car.FrontLeftWheel!;
        var spin = wheel.Rotation;
        rt.Run(1f);
        Assert.True(MathF.Abs(car.Transform.Position.Z) < 0.02f);
        Assert.True(Maths.Angle(spin, wheel.Rotation) < 0.5f);

        // The axis is still held at 1, so switching the controls on is enough to set the car off.
        car.ControlsEnabled = true;
        rt.Run(1f);
        Assert.True(car.Speed > 3f);
        Assert.True(Maths.Angle(spin, wheel.Rotation) > 1f);
    }

    [Fact]
    public void Engine_hum_pitch_follows_the_speed()
    {
        AudioSource hum = null!;
        var (rt, car) = Start(more: () => { });
        using var _ = rt;
        hum = car.SceneObject.AddComponent<AudioSource>();
        car.EngineSound = hum;
        rt.Step();
        Assert.Equal(car.IdlePitch, hum.Pitch, 2);
        car.Throttle = 1f;
        rt.Run(4f);
        // Four seconds of full throttle must bring the pitch past the midpoint between idle and
        // top.
        Assert.True(hum.Pitch > (car.IdlePitch + car.TopPitch) / 2f, $"pitch {hum.Pitch}");
    }

    [Fact]
    public void Driving_allocates_nothing_per_step()
    {
        var (rt, car) = Start();
        using var _ = rt;
        car.EngineSound = car.SceneObject.AddComponent<AudioSource>();
        rt.Input.SetAxis("Vertical", 1f);
        rt.Input.SetAxis("Horizontal", 0.5f);
        // Gets the car moving and the one-time work done before allocations are counted.
        rt.Run(1f);
        Assert.Equal(0, rt.AllocatedPerFrame());
        // Shows that the car really was driving, so the zero above does not come from a car at
        // rest.
        Assert.True(car.Speed > 2f);
    }
}
