/*
 * Checks where a rigid body appears when its scene object sits under another moving body: as a
 * plain kinematic passenger, as sleeping kinematic parts that later turn dynamic, and as a hinged
 * body drawn between physics steps. The tests run with gravity off, give the carrier a speed, and
 * compare the child's local position with the place it was built in. They share the runtime field
 * and the engine-wide gravity setting, which Dispose puts back after each test case.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Engine.Tests.Physics;

/// <summary>Bodies under a moving body: a hidden kinematic part rides along, a jointed part is shown on its joint.</summary>
public sealed class NestedBodyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no scene is carried from one
    /// case to the next.
    /// </summary>
    readonly HeadlessRuntime rt = HeadlessRuntime.Start();

    public void Dispose()
    {
        // Gravity is static and outlives the runtime. A zero left here would let bodies in later
        // tests hang in the air.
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
            // Without a parent the local position is a world position. The frame stands at the
            // origin, so both variants start from the same pose and expect the same offset.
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
        // 200 steps of 0.02 s are 4 s, or 20 m at 5 m/s; the 15 m bound leaves room for losses on
        // the way.
        for (int i = 0; i < 200; i++) rt.Step(0.02f);
        Assert.True(frame.Transform.Position.X > 15f);
        Assert.True(Vector3.Distance(new Vector3(0, 1.5f, 0), passenger.Transform.LocalPosition) < 0.01f, $"drifted to {passenger.Transform.LocalPosition}");
    }

    [Fact]
    public void A_hidden_kinematic_part_sleeps_on_its_carrier_and_wakes_when_it_turns_dynamic()
    {
        Engine.Physics.Gravity = Vector3.Zero;
        Rigidbody frame = null!, upper = null!, lower = null!;
        BoxCollider upperBox = null!;
        rt.Build(() =>
        {
            var o = new SceneObject("Frame");
            o.AddComponent<BoxCollider>();
            frame = o.AddComponent<Rigidbody>();
            // A folded-away limb: no collider in use, kinematic, hinged to a second kinematic part.
            var u = new SceneObject("Upper", o);
            u.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
            upperBox = u.AddComponent<BoxCollider>();
            upperBox.Size = new Vector3(0.2f, 0.6f, 0.2f);
            // With this box off and no collider on the lower part, nothing can touch either of
            // them, which is what lets them sleep while being carried.
            upperBox.Enabled = false;
            upper = u.AddComponent<Rigidbody>();
            upper.IsKinematic = true;
            var l = new SceneObject("Lower", u);
            l.Transform.LocalPosition = new Vector3(0, -0.5f, 0.3f);
            lower = l.AddComponent<Rigidbody>();
            lower.IsKinematic = true;
            var hinge = l.AddComponent<HingeJoint>();
            hinge.ConnectedBody = upper;
            hinge.Axis = Vector3.UnitX;
        });
        rt.Step();
        frame.Velocity = new Vector3(5, 0, 0);
        for (int i = 0; i < 100; i++) rt.Step(0.02f);
        Assert.True(frame.Transform.Position.X > 8f);
        Assert.True(upper.IsSleeping && lower.IsSleeping, "a part that nothing can touch still takes part in the step");
        Assert.True(Vector3.Distance(new Vector3(0, 1.5f, 0), upper.Transform.LocalPosition) < 0.01f, $"drifted to {upper.Transform.LocalPosition}");
        // The body stands where its transform was when the step began: at most one step's travel behind.
        float lag = Vector3.Distance(frame.Transform.Position + new Vector3(0, 1.5f, 0), upper.Position);
        // One step at 5 m/s is 0.1 m, so the allowed lag is 0.11 m with the tolerance.
        Assert.True(lag < 5f * 0.02f + 0.01f, $"the body was left {lag:0.00} m behind its transform");

        // Shown: it moves on its own from where it is.
        upperBox.Enabled = true;
        upper.IsKinematic = false;
        lower.IsKinematic = false;
        // Half a second at 2 m/s would be 1 m, but the lower part hangs on the hinge and takes up
        // some of the momentum, so only half of that is asked for.
        upper.Velocity = new Vector3(0, 2f, 0);
        var from = upper.Transform.Position;
        for (int i = 0; i < 25; i++) rt.Step(0.02f);
        Assert.False(upper.IsSleeping);
        Assert.True(upper.Transform.Position.Y - from.Y > 0.5f, $"rose only {upper.Transform.Position.Y - from.Y:0.00} m");
        // The built offset is √(0.5² + 0.3²) ≈ 0.58 m long. The hinge may turn the parts but must
        // keep that distance.
        float reach = Vector3.Distance(upper.Transform.Position, lower.Transform.Position);
        Assert.True(MathF.Abs(reach - new Vector3(0, -0.5f, 0.3f).Length()) < 0.05f, $"the hinge let go: {reach:0.00} m apart");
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
        // Both bodies get the same speed, so the hinge has no jolt to absorb and an offset seen
        // below comes from how the poses are shown.
        wheel.Velocity = new Vector3(0, 0, 8);
        float worst = 0;
        // Frames that fall between the 50 Hz steps.
        for (int i = 0; i < 120; i++)
        {
            rt.Step(1f / 60f);
            // The gap between frame and step changes from frame to frame, so the largest error is
            // kept; a check after the last frame could miss it.
            worst = MathF.Max(worst, Vector3.Distance(new Vector3(0, 0, 2f), wheel.Transform.LocalPosition));
        }
        Assert.True(frame.Transform.Position.Z > 10f);
        Assert.True(worst < 0.02f, $"the wheel was shown {worst:0.000} m off its hinge");
    }
}
