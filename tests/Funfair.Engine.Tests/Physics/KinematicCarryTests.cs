using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using static Funfair.Engine.Tests.Physics.PhysicsFixture;

namespace Funfair.Engine.Tests.Physics;

/// <summary>A body made kinematic while moving (a rider taken on board) goes only where it is put.</summary>
public class KinematicCarryTests
{
    [Fact]
    public void A_moving_body_made_kinematic_stops_and_then_rides_its_parent_exactly()
    {
        using var h = HeadlessRuntime.Start();
        Rigidbody rider = null!;
        SceneObject carrier = null!;
        h.Build(() =>
        {
            Ground();
            rider = DynamicBox("Rider", new Vector3(0, 0.5f, 0));
            carrier = new SceneObject("Carrier");
            var body = carrier.AddComponent<Rigidbody>();
            body.UseGravity = false;
            carrier.AddComponent<SphereCollider>().Radius = 0.2f;
        });
        h.Run(0.5f);
        rider.Velocity = new Vector3(6, 0, 0);
        h.Step(0.02f);
        rider.IsKinematic = true;
        Assert.Equal(Vector3.Zero, rider.Velocity);
        var at = rider.Transform.Position;
        h.Run(1f, 1f / 30f);
        Assert.True(Vector3.Distance(at, rider.Transform.Position) < 1e-3f, $"the kinematic body drifted to {rider.Transform.Position}");

        // Carried by a moving body: the rider (its own collider off, as a seated rider's is) keeps its place on the carrier, frame after frame, however many steps a frame holds.
        carrier.Transform.Position = at + new Vector3(0, 3, 0);
        h.Step(0.02f);
        rider.GetComponent<BoxCollider>()!.Enabled = false;
        rider.Transform.SetParent(carrier.Transform);
        var offset = rider.Transform.LocalPosition;
        carrier.GetComponent<Rigidbody>()!.Velocity = new Vector3(6, 0, 3);
        for (int i = 0; i < 60; i++)
        {
            h.Step(1f / 30f);
            Assert.True(Vector3.Distance(offset, rider.Transform.LocalPosition) < 1e-3f,
                $"frame {i}: the rider is {Vector3.Distance(offset, rider.Transform.LocalPosition)} m off its place on the carrier");
        }
        Assert.True(carrier.Transform.Position.X > at.X + 8f, "the carrier did not move");
    }
}
