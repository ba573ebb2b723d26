using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;
using WheelsSystem;

namespace Funfair.Game.Tests.vehicles.wheels;

/// <summary>The rider handed over to its rag-doll copy: shown in its place, simulated, and thrown with the vehicle's momentum.</summary>
public sealed class RagdollHandOverTests : WheelsTest
{
    sealed class Rig
    {
        public Rigidbody Frame = null!;
        public Driver Driver = null!;
        public DriverPhysics Doll = null!;
        public Rigidbody Pelvis = null!;
        public Collider PelvisCollider = null!;
    }

    Rig Build()
    {
        Physics.Gravity = Vector3.Zero;
        var r = new Rig();
        rt.Build(() =>
        {
            var root = new SceneObject("Vehicle");
            r.Frame = root.AddComponent<Rigidbody>();
            r.Frame.Mass = 100f;
            var box = root.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.4f, 0.4f, 1f);
            var vehicle = root.AddComponent<QuadBike>();
            vehicle.body = r.Frame;
            vehicle.bodyCollider = box;
            var controller = root.AddComponent<VehicleUserController>();
            controller.vehicle = vehicle;
            vehicle.steering = new SceneObject("Steering", root).AddComponent<Steering>();

            var rider = new SceneObject("Driver", root);
            rider.Transform.LocalPosition = new Vector3(0, 1f, 0);
            rider.AddComponent<Animator>();
            // The spine 2 m to the side and 1 m up from the frame's centre of mass.
            new SceneObject("Spine", rider).Transform.LocalPosition = new Vector3(2f, 0f, 0f);
            var sensor = new SceneObject("CrashSensor", rider);
            sensor.AddComponent<BoxCollider>();
            sensor.AddComponent<Rigidbody>().IsKinematic = true;
            sensor.AddComponent<CrashChecker>();

            // The rag-doll copy, matching the rider transform for transform.
            var dollObj = new SceneObject("DriverRagdoll", root);
            var spine = new SceneObject("Spine", dollObj);
            new SceneObject("CrashSensor", dollObj);
            r.Pelvis = spine.AddComponent<Rigidbody>();
            r.PelvisCollider = spine.AddComponent<SphereCollider>();
            r.Doll = dollObj.AddComponent<DriverPhysics>();
            r.Doll.driverPhysics = r.Doll;
            r.Doll.rootBody = r.Pelvis;
            r.Driver = rider.AddComponent<Driver>();
            r.Doll.driver = r.Driver;
            r.Driver.driverPhysics = r.Doll;
        });
        rt.Step();
        return r;
    }

    [Fact]
    public void The_rag_doll_waits_hidden_and_still_until_the_crash()
    {
        var r = Build();
        Assert.True(r.Pelvis.IsKinematic);
        Assert.False(r.PelvisCollider.Enabled);
        r.Driver.ActivatePhysics();
        Assert.False(r.Pelvis.IsKinematic);
        Assert.True(r.PelvisCollider.Enabled);
        // It starts in the rider's pose, transform for transform.
        Assert.Equal(new Vector3(2f, 0f, 0f), r.Pelvis.Transform.LocalPosition);
        Assert.Equal(r.Driver.Transform.LocalPosition, r.Doll.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]            // straight ahead without spin: exactly the vehicle's velocity
    [InlineData(1f, 0f, 10f - 0.8944272f)] // spinning at 1 rad/s: the spin adds at most 1 m/s, whatever the distance
    public void The_rag_doll_leaves_with_the_vehicles_velocity_and_at_most_its_spin(float yawRate, float expectedX, float expectedZ)
    {
        var r = Build();
        Assert.Equal(Vector3.Zero, r.Frame.WorldCenterOfMass);
        r.Frame.Velocity = new Vector3(0, 0, 10f);
        r.Frame.AngularVelocity = new Vector3(0, yawRate, 0);
        r.Driver.ActivatePhysics();
        var v = r.Pelvis.Velocity;
        Assert.Equal(expectedX, v.X, 4);
        Assert.Equal(0f, v.Y, 4);
        Assert.Equal(expectedZ, v.Z, 4);
    }
}
