/*
 * Takes one gravity-free body from dynamic to kinematic and back, checking that its earlier speed
 * and spin do not move it while kinematic, and that an impulse moves it again once dynamic.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Engine.Tests.Physics;

public class KinematicSwitchTests
{
    [Fact]
    public void A_moving_body_made_kinematic_stays_where_it_is_and_picks_up_speed_again_when_made_dynamic()
    {
        using var rt = HeadlessRuntime.Start();
        Rigidbody rb = null!;
        rt.Build(() =>
        {
            rb = PhysicsFixture.DynamicBox("Boat", new Vector3(0, 5, 0), mass: 10f);
            rb.UseGravity = false;
        });
        rt.Step(0.02f);
        rb.Velocity = new Vector3(4, 0, 0);
        rb.AngularVelocity = new Vector3(0, 2, 0);
        rt.Run(0.5f, 0.02f);
        rb.IsKinematic = true;
        rt.Step(0.02f);
        // Sampled one step after the switch, so drift is measured from there on.
        var parked = rb.Transform.Position;
        var heading = rb.Transform.Rotation;
        rt.Run(1f, 0.02f);
        Assert.True(Vector3.Distance(parked, rb.Transform.Position) < 1e-4f, $"the kinematic body drifted to {rb.Transform.Position}");
        Assert.True(Maths.Angle(heading, rb.Transform.Rotation) < 0.01f);

        rb.IsKinematic = false;
        // 100 on a mass of 10 gives 10 m/s, about 5 m in half a second against the 1 m asked for.
        rb.AddForce(new Vector3(0, 0, 100), ForceMode.Impulse);
        rt.Step(0.02f);
        rt.Run(0.5f, 0.02f);
        Assert.True(rb.Transform.Position.Z > parked.Z + 1f, $"at {rb.Transform.Position} moving {rb.Velocity}, parked {parked}");
    }
}
