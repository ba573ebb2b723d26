/*
 * Tests how a rider is thrown off and seated again by CrashChecker, and how VehicleResset samples
 * good positions and returns an overturned vehicle to them. Armed builds a full vehicle with a
 * live sensor, and an obstacle placed on that sensor causes the crash. Vehicle builds a bare body
 * with a resetter and no rider. The tests place vehicles by hand and run just short of or just
 * past the 3 s and 2 s waits, so their run lengths depend on those values. Gravity and the vehicle
 * input record are shared state, handled in Dispose and the constructor.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;
using Funfair.Game.Tests.vehicles.wheels;
using WheelsSystem;

namespace Funfair.Game.Tests.missions;

/// <summary>The crash sensor's throw-off and rider recovery, and the overturn resetter's samples and resets.</summary>
public sealed class CrashRecoveryTests : IDisposable
{
    const float Frame = 1f / 50f;
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own runtime,
    /// started before the constructor body runs.
    /// </summary>
    readonly HeadlessRuntime rt = HeadlessRuntime.Start();

    public CrashRecoveryTests() => VehicleInput.ResetRecord();

    public void Dispose()
    {
        // Gravity is static and one test sets it to zero. Without this line the change would carry
        // over into later tests.
        Physics.Gravity = new Vector3(0, -9.81f, 0);
        rt.Dispose();
    }

    /// <summary>
    /// Has a collider but no Rigidbody, which makes it part of the static world the sensor reacts
    /// to.
    /// </summary>
    static SceneObject Obstacle(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        return o;
    }

    /// <summary>
    /// Returns a vehicle ready to crash. The sensor's body feels contacts but does not fall, and
    /// the frame is kinematic, so the vehicle stays where the test put it.
    /// </summary>
    WheelsRig Armed()
    {
        var r = WheelsRig.Build(rt);
        rt.Step(Frame);
        // The sensor is a live body, so it feels the static world.
        var body = r.Sensor.GetComponent<Rigidbody>()!;
        body.IsKinematic = false;
        body.UseGravity = false;
        r.Frame.IsKinematic = true;
        rt.Step(Frame);
        return r;
    }

    [Fact]
    public void Touching_its_own_vehicle_is_no_crash_but_the_world_is_and_the_rider_comes_back_after_three_seconds()
    {
        var r = Armed();
        // The sensor sits against its own vehicle for a second before any obstacle exists, so a
        // crash here could come from nothing else.
        rt.Run(1f, Frame);
        Assert.True(r.Sensor.isActive, "the sensor crashed on its own vehicle");
        Assert.True(r.Controller.Enabled);

        // Placed right on the sensor, so they overlap at once. Two frames are allowed for the
        // contact to be felt and acted on.
        Obstacle("Wall", r.Sensor.Transform.Position);
        rt.Step(Frame);
        rt.Step(Frame);
        Assert.False(r.Sensor.isActive);
        Assert.False(r.Controller.Enabled);
        Assert.False(r.Sensor.checker!.Enabled);
        Assert.True(r.Sensor.GetComponent<Rigidbody>()!.IsKinematic);

        // 3 s later, the vehicle standing: the rider is seated and drives again; the sensor arms 3 s after that.
        rt.Run(2.8f, Frame);
        Assert.False(r.Controller.Enabled);
        // Makes 3.2 s since the crash, past the 3 s recovery. Another 3.2 s gives 6.4 s, past the
        // 6 s at which the sensor arms again.
        rt.Run(0.4f, Frame);
        Assert.True(r.Controller.Enabled);
        Assert.True(r.Sensor.checker.Enabled);
        Assert.False(r.Sensor.isActive);
        rt.Run(3.2f, Frame);
        Assert.True(r.Sensor.isActive);
    }

    [Fact]
    public void A_second_touch_while_disarmed_throws_no_one_off()
    {
        var r = Armed();
        Obstacle("Wall", r.Sensor.Transform.Position);
        rt.Step(Frame);
        rt.Step(Frame);
        Assert.False(r.Sensor.isActive);
        // Put things back by hand, the sensor still disarmed: a new touch must not crash again.
        r.Controller.Enabled = true;
        r.Sensor.checker!.Enabled = true;
        r.Sensor.GetComponent<Rigidbody>()!.IsKinematic = false;
        // Offset by 0.2, the post still overlaps the sensor but is a new collider, so this is a
        // fresh touch and not the old contact going on.
        Obstacle("Post", r.Sensor.Transform.Position + new Vector3(0.2f, 0, 0));
        rt.Step(Frame);
        rt.Step(Frame);
        Assert.True(r.Controller.Enabled);
    }

    [Fact]
    public void An_overturned_vehicle_keeps_its_rider_off_until_it_stands_again()
    {
        var r = Armed();
        Obstacle("Wall", r.Sensor.Transform.Position);
        rt.Step(Frame);
        rt.Step(Frame);
        // At 100 degrees the vehicle does not count as standing. The 3 s wait ends during these 5
        // s, yet recovery holds on, and once the vehicle is upright two frames are enough.
        r.Root.Transform.Rotation = Maths.FromEuler(0, 0, 100f);
        rt.Run(5f, Frame);
        Assert.False(r.Controller.Enabled);
        r.Root.Transform.Rotation = Quaternion.Identity;
        rt.Step(Frame);
        rt.Step(Frame);
        Assert.True(r.Controller.Enabled);
    }

    [Fact]
    public void A_reset_seats_a_crashed_rider_at_once_and_the_sensors_own_second_recovery_postpones_the_arming()
    {
        var r = Armed();
        var resetter = r.Root.AddComponent<VehicleResset>();
        // The resetter has found the sensor as soon as it is added, before any frame runs.
        Assert.Contains(r.Sensor, resetter.crashCheckers);
        var wall = Obstacle("Wall", r.Sensor.Transform.Position);
        rt.Step(Frame);
        rt.Step(Frame);
        Assert.False(r.Controller.Enabled);
        // The obstacle has to go, or the sensor would still be touching it when it arms again.
        SceneObject.Destroy(wall);
        rt.Run(1f, Frame);

        // The resetter's recovery does not wait for the sensor's own 3 s.
        resetter.Resset();
        rt.Step(Frame);
        Assert.True(r.Controller.Enabled);
        Assert.True(r.Sensor.checker!.Enabled);
        Assert.False(r.Sensor.isActive);
        // 3 s after the crash the sensor, still disarmed, recovers once more: it arms 3 s after that, not 3 s after the reset.
        rt.Run(3.2f, Frame);
        // Taking the crash as 0 s, the reset came at about 1 s and it is now about 4.2 s. Arming 3
        // s after the reset would have happened at 4 s. The sensor's own recovery at 3 s moves it
        // to 6 s, which the next 2 s pass.
        Assert.False(r.Sensor.isActive);
        rt.Run(2f, Frame);
        Assert.True(r.Sensor.isActive);
    }

    [Fact]
    public void A_sensor_on_a_vehicle_without_a_rider_switches_itself_off_at_its_first_touch()
    {
        Physics.Gravity = Vector3.Zero;
        CrashChecker sensor = null!;
        rt.Build(() =>
        {
            var root = new SceneObject("Cart");
            root.AddComponent<Rigidbody>().IsKinematic = true;
            root.AddComponent<BoxCollider>();
            var s = new SceneObject("CrashSensor", root);
            s.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            s.AddComponent<Rigidbody>().UseGravity = false;
            sensor = s.AddComponent<CrashChecker>();
        });
        rt.Step(Frame);
        Assert.True(sensor.isActive);
        Obstacle("Wall", sensor.Transform.Position);
        rt.Step(Frame);
        rt.Step(Frame);
        Assert.False(sensor.isActive);
        // With no rider to seat again, the sensor component itself goes off, and it does so
        // without logging an error.
        Assert.False(sensor.Enabled);
        Assert.Empty(rt.Errors);
    }

    sealed class Resetter
    {
        public SceneObject Root = null!;
        public VehicleResset Reset = null!;
    }

    /// <summary>
    /// The body is kinematic, so it moves when a test or the resetter places it and not by falling.
    /// The first frame lets the resetter start at (5, 0, 5).
    /// </summary>
    Resetter Vehicle()
    {
        var v = new Resetter();
        rt.Build(() =>
        {
            v.Root = new SceneObject("Quad");
            v.Root.Transform.Position = new Vector3(5, 0, 5);
            v.Root.AddComponent<Rigidbody>().IsKinematic = true;
            v.Root.AddComponent<BoxCollider>();
            v.Reset = v.Root.AddComponent<VehicleResset>();
        });
        rt.Step(Frame);
        return v;
    }

    [Fact]
    public void A_vehicle_at_45_degrees_is_sampled_and_a_reset_returns_it_there_two_metres_higher()
    {
        var v = Vehicle();
        var tilted = Maths.FromEuler(0, 30, 45f);
        v.Root.Transform.SetPositionAndRotation(new Vector3(10, 1, 20), tilted);
        // Just past the 3 s between checks. A tilt of 45 degrees still counts as good enough to be
        // sampled.
        rt.Run(3.1f, Frame);
        Assert.Equal(new Vector3(10, 1, 20), v.Reset.checkPosition);
        // Overturned just after the check: put back within the rest of that wait and the 2 s check.
        v.Root.Transform.SetPositionAndRotation(new Vector3(30, 0, 20), Maths.FromEuler(0, 0, 170f));
        rt.Run(5.1f, Frame);
        // The sampled height of 1 plus the 2 m lift gives 3, while x and z come back unchanged.
        // The 5.1 s run covers the worst case of 2.9 s left of the wait plus the 2 s check.
        Assert.True(Vector3.Distance(new Vector3(10, 3, 20), v.Root.Transform.Position) < 1e-3f, $"at {v.Root.Transform.Position}");
        Assert.True(Maths.Angle(tilted, v.Root.Transform.Rotation) < 0.1f);
        Assert.All(v.Root.GetComponentsInChildren<Collider>(), c => Assert.True(c.Enabled));
    }

    [Fact]
    public void A_vehicle_lying_at_70_degrees_is_neither_sampled_nor_reset()
    {
        var v = Vehicle();
        var start = v.Reset.checkPosition;
        // Between the two limits: too tilted to be sampled, as 45 degrees is, and not tilted
        // enough to be reset, as 170 is. Twelve seconds give several checks the chance to do
        // either.
        v.Root.Transform.SetPositionAndRotation(new Vector3(40, 0, 0), Maths.FromEuler(0, 0, 70f));
        rt.Run(12f, Frame);
        Assert.Equal(start, v.Reset.checkPosition);
        Assert.Equal(new Vector3(40, 0, 0), v.Root.Transform.Position);
    }

    [Fact]
    public void A_vehicle_that_rights_itself_during_the_check_is_not_reset()
    {
        var v = Vehicle();
        rt.Run(3.1f, Frame);
        v.Root.Transform.SetPositionAndRotation(new Vector3(40, 0, 0), Maths.FromEuler(0, 0, 120f));
        // Ends at about 6.1 s, just after the check at 6 s has found the vehicle overturned and
        // begun its 2 s confirmation. Righting it now falls inside that window, and the last 3 s
        // run past its end at about 8 s.
        rt.Run(3f, Frame);
        v.Root.Transform.SetPositionAndRotation(new Vector3(40, 0, 0), Quaternion.Identity);
        rt.Run(3f, Frame);
        // A reset would have moved it to the place sampled at 3 s, two metres up: (5, 2, 5).
        Assert.Equal(new Vector3(40, 0, 0), v.Root.Transform.Position);
    }
}
