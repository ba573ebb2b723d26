using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Engine.Tests.Physics;

/// <summary>Bodies under a moving body: a hidden kinematic part rides along, a jointed part is shown on its joint.</summary>
public sealed class NestedBodyTests : IDisposable
{
    readonly HeadlessRuntime rt = HeadlessRuntime.Start();

    public void Dispose()
    {
        Engine.Physics.Gravity = new Vector3(0, -9.81f, 0);
        rt.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_body_under_a_moving_body_keeps_its_place_on_it(bool parentedLater)
    {
        Engine.Physics.Gravity = Vector3.Zero;
        Rigidbody frame = null!, passenger = null!;
        rt.Build(() =>
        {
            var o = new SceneObject("Frame");
            o.AddComponent<BoxCollider>();
            frame = o.AddComponent<Rigidbody>();
            var p = new SceneObject("Passenger", parentedLater ? null : o);
            p.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
            passenger = p.AddComponent<Rigidbody>();
            passenger.IsKinematic = true;
        });
        rt.Step();
        // Put on the frame only once both bodies have been stepped on their own: the order in which poses are
        // written must follow the new hierarchy.
        if (parentedLater)
        {
            rt.Step(0.02f);
            passenger.Transform.SetParent(frame.Transform);
        }
        frame.Velocity = new Vector3(5, 0, 0);
        for (int i = 0; i < 200; i++) rt.Step(0.02f);
        Assert.True(frame.Transform.Position.X > 15f);
        Assert.True(Vector3.Distance(new Vector3(0, 1.5f, 0), passenger.Transform.LocalPosition) < 0.01f, $"drifted to {passenger.Transform.LocalPosition}");
    }

    [Fact]
    public void A_body_hinged_under_an_interpolated_body_is_shown_on_its_hinge_between_steps()
    {
        Engine.Physics.Gravity = Vector3.Zero;
        Rigidbody frame = null!, wheel = null!;
        rt.Build(() =>
        {
            var o = new SceneObject("Frame");
            o.AddComponent<BoxCollider>();
            frame = o.AddComponent<Rigidbody>();
            frame.Interpolate = true;
            var w = new SceneObject("Wheel", o);
            w.Transform.LocalPosition = new Vector3(0, 0, 2f);
            w.AddComponent<SphereCollider>().Radius = 0.3f;
            wheel = w.AddComponent<Rigidbody>();
            wheel.Interpolate = true;
            var hinge = w.AddComponent<HingeJoint>();
            hinge.ConnectedBody = frame;
            hinge.Axis = Vector3.UnitX;
        });
        rt.Step();
        frame.Velocity = new Vector3(0, 0, 8);
        wheel.Velocity = new Vector3(0, 0, 8);
        float worst = 0;
        // Frames that fall between the 50 Hz steps.
        for (int i = 0; i < 120; i++)
        {
            rt.Step(1f / 60f);
            worst = MathF.Max(worst, Vector3.Distance(new Vector3(0, 0, 2f), wheel.Transform.LocalPosition));
        }
        Assert.True(frame.Transform.Position.Z > 10f);
        Assert.True(worst < 0.02f, $"the wheel was shown {worst:0.000} m off its hinge");
    }
}
