using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;
using WheelsSystem;

namespace Funfair.Game.Tests.vehicles.wheels;

/// <summary>The drive formulas: throttle, boost, coasting, brakes, the axle motors and the controller's dead zone.</summary>
public sealed class DriveModelTests : WheelsTest
{
    [Theory]
    [InlineData(5f, -1f, 3f)]      // against the motion: ten times the step
    [InlineData(5f, 1f, 5.2f)]
    [InlineData(-5f, 1f, -3f)]
    [InlineData(0f, -1f, -0.2f)]   // from rest nothing opposes
    [InlineData(14.9f, 1f, 15f)]   // capped at the top speed
    [InlineData(5f, 3f, 5.2f)]     // the input is clamped first
    public void Throttle_changes_the_target_by_a_step_of_acceleration(float before, float input, float after)
    {
        var r = WheelsRig.Build(rt);
        rt.Step();
        r.Vehicle.velocityMPS = before;
        r.Vehicle.Accelerate(input);
        Assert.Equal(after, r.Vehicle.velocityMPS, 4);
        Assert.Equal(after, r.Rear.velocityMPS, 4);
        // A wheel without a motor takes no throttle.
        Assert.Equal(0f, r.Front.velocityMPS);
    }

    [Fact]
    public void A_boost_adds_twenty_metres_per_second_a_step_up_to_the_top_speed()
    {
        var r = WheelsRig.Build(rt, maxVelocity: 50f);
        rt.Step();
        r.Vehicle.ForceAccelerate(VehicleUserController.BoostForce);
        Assert.Equal(20f, r.Vehicle.velocityMPS, 4);
        r.Vehicle.ForceAccelerate(VehicleUserController.BoostForce);
        r.Vehicle.ForceAccelerate(VehicleUserController.BoostForce);
        Assert.Equal(50f, r.Vehicle.velocityMPS, 4);
    }

    [Fact]
    public void The_front_brake_held_brings_the_target_towards_zero_and_never_below()
    {
        var r = WheelsRig.Build(rt);
        rt.Step();
        r.Vehicle.velocityMPS = 10f;
        r.Vehicle.StartBrake(true);
        Assert.Equal(10f, r.Vehicle.brakeVelocityMPS);
        float last = r.Vehicle.velocityMPS;
        for (int i = 0; i < 400; i++)
        {
            r.Vehicle.FrontBrake(1f);
            Assert.True(r.Vehicle.velocityMPS >= 0f && r.Vehicle.velocityMPS < last, $"step {i}: {r.Vehicle.velocityMPS}");
            last = r.Vehicle.velocityMPS;
        }
        Assert.True(last < 0.01f);
        // The braked axle follows the vehicle's target; the driven one runs down slowly from the speed at the start.
        Assert.Equal(r.Vehicle.velocityMPS, r.Front.velocityMPS);
        Assert.True(r.Rear.velocityMPS > last);
        Assert.True(r.Front.joint!.UseMotor, "the front brake did not take hold of its axle");
        r.Vehicle.EndBrake(true);
        Assert.False(r.Front.joint.UseMotor);
    }

    [Fact]
    public void Coasting_eases_the_target_by_a_hundredth_a_step()
    {
        var r = WheelsRig.Build(rt);
        rt.Step();
        r.Vehicle.velocityMPS = 10f;
        r.Vehicle.SlowDown();
        Assert.Equal(9.9f, r.Vehicle.velocityMPS, 4);
    }

    [Fact]
    public void At_the_top_speed_the_axle_motor_keeps_its_last_target()
    {
        var r = WheelsRig.Build(rt, maxVelocity: 15f);
        rt.Step();
        r.Controller.Enabled = false;   // the controller would hand the wheels the vehicle's own target every step
        float radius = r.Rear.radius;
        Assert.Equal(0.3f, radius, 4);
        r.Rear.velocityMPS = 14f;
        rt.Step(0.02f);
        Assert.Equal(14f * Wheel.Degrees / radius, r.Rear.joint!.Motor.TargetVelocity, 2);
        Assert.Equal(20f * Wheel.WattsPerHorsepower / 15f * radius, r.Rear.joint.Motor.Force, 2);
        r.Rear.velocityMPS = 15f;
        rt.Step(0.02f);
        Assert.Equal(14f * Wheel.Degrees / radius, r.Rear.joint.Motor.TargetVelocity, 2);
        // Any reverse speed goes through.
        r.Rear.velocityMPS = -15f;
        rt.Step(0.02f);
        Assert.Equal(-15f * Wheel.Degrees / radius, r.Rear.joint.Motor.TargetVelocity, 2);
    }

    [Fact]
    public void A_stopped_vehicle_holds_its_wheels_at_rest_with_their_traction()
    {
        var r = WheelsRig.Build(rt);
        rt.Step();
        r.Vehicle.velocityMPS = 8f;
        r.Rear.velocityMPS = 8f;
        rt.Step(0.02f);
        r.Controller.StopControl();
        Assert.Equal(0f, r.Vehicle.velocityMPS);
        Assert.Equal(0f, r.Rear.joint!.Motor.TargetVelocity);
        Assert.Equal(r.Rear.tractionForce * r.Rear.radius, r.Rear.joint.Motor.Force, 3);
        Assert.True(r.Controller.Enabled);
        r.Vehicle.StopControl();
        Assert.False(r.Controller.Enabled);
    }

    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(-0.05f, false)]
    [InlineData(1f, true)]
    public void A_steering_input_inside_the_dead_zone_never_turns_the_bar(float input, bool turns)
    {
        var r = WheelsRig.Build(rt);
        rt.Step();
        VehicleInput.steering = input;
        for (int i = 0; i < 100; i++) rt.Step(0.02f);
        Assert.Equal(turns, r.Steering.rotation != 0f);
        if (turns) Assert.Equal(-r.Steering.parameters.limit, r.Steering.rotation, 3);   // right is negative
        // Let go: the bar comes back to the centre at half its rate and snaps within a degree.
        VehicleInput.steering = 0f;
        for (int i = 0; i < 100; i++) rt.Step(0.02f);
        Assert.Equal(0f, r.Steering.rotation);
    }

    [Fact]
    public void The_controller_reports_steering_before_the_drive_and_one_drive_command_a_step()
    {
        var r = WheelsRig.Build(rt);
        var reports = new List<VehiclesInputType>();
        r.Controller.OnInput += reports.Add;
        rt.Step();
        VehicleInput.steering = -1f;
        VehicleInput.gas = 1f;
        VehicleInput.backBrake = 1f;
        for (int i = 0; i < 20; i++) rt.Step(0.02f);
        reports.Clear();
        rt.Step(0.02f);
        // The controller negates the bar input, and names its report by the negated value: the left button
        // (steering −1) turns the bar positive and is reported as RightSteering.
        Assert.Equal([VehiclesInputType.RightSteering, VehiclesInputType.BackBrake], reports.Take(2));
        Assert.True(r.Steering.rotation > 0f);
        Assert.DoesNotContain(VehiclesInputType.Gas, reports);
    }
}
