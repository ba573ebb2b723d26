using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;
using WheelsSystem;

namespace Funfair.Game.Tests.vehicles.wheels;

/// <summary>A swing arm follows its simulated arm after each frame, kept the way up it was mounted.</summary>
public sealed class AbsorberMountTests : WheelsTest
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(180f, -1f)]   // mounted upside down: it stays upside down
    public void An_absorber_keeps_the_way_up_it_was_mounted(float mountRoll, float upDirection)
    {
        Physics.Gravity = Vector3.Zero;
        AngularAbsorber arm = null!;
        int updates = 0;
        rt.Build(() =>
        {
            var root = new SceneObject("Quad");
            var frame = root.AddComponent<Rigidbody>();
            frame.IsKinematic = true;
            var quad = root.AddComponent<QuadBike>();
            quad.body = frame;
            var armObj = new SceneObject("RearAngularAbsorber", root);
            armObj.Transform.LocalPosition = new Vector3(0, 0.4f, -0.6f);
            armObj.Transform.LocalRotation = Maths.FromEuler(20f, 0f, mountRoll);
            var body = armObj.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            arm = armObj.AddComponent<AngularAbsorber>();
            arm.body = body;
            arm.connectedBody = frame;
            arm.OnUpdade += () => updates++;
        });
        var forward = arm.Transform.Forward;
        rt.Step(1f / 60f);
        rt.Step(1f / 60f);
        Assert.Equal(upDirection, arm.upDirection);
        // Still facing along the arm, and its up still on the side it was mounted.
        Assert.True(Vector3.Distance(forward, arm.Transform.Forward) < 1e-4f, $"forward {arm.Transform.Forward}");
        Assert.True(upDirection * Vector3.Dot(arm.Transform.Up, Vector3.UnitY) > 0.9f, $"up {arm.Transform.Up}");
        Assert.True(updates >= 2, "the wheels on it were not told to follow");
    }
}
