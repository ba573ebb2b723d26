/*
 * Checks the moving parts that are seen rather than driven: wheel visual, spring coil and rider
 * lean, plus the quad rider's brake. The wheel and rider tests take a vehicle from
 * WheelsRig.Build, while the spring tests assemble a bare arm of their own. Each test then steps
 * the runtime once so the components start, forces a body, piece or speed into a known state,
 * steps on and reads the result. The runtime comes from the WheelsTest base class.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;
using WheelsSystem;

namespace Funfair.Game.Tests.vehicles.wheels;

/// <summary>The wheel's visible spin, the spring's pieces, the rider's lean and the quad rider's brake when rolling back.</summary>
public sealed class RiderAndVisualTests : WheelsTest
{
    /// <summary>
    /// Sixty steps of 1/60 s make one second, so 1 rad/s must add up to 57.29578 degrees, compared
    /// after rounding to whole degrees. The rows at 0.9 and 1 bracket the threshold from both
    /// sides, and the negative rows check that direction is kept.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0f)]
    [InlineData(-0.9f, 0f)]
    [InlineData(1f, 57.29578f)]
    [InlineData(-2f, -114.59156f)]
    public void The_visible_wheel_turns_at_the_physical_rate_above_a_threshold(float radiansPerSecond, float degreesInASecond)
    {
        var r = WheelsRig.Build(rt);
        rt.Step();
        r.Controller.Enabled = false;
        r.Rear.joint!.Enabled = false;   // let the body spin freely at the rate set
        var body = r.Rear.body!;
        var visual = r.Rear.Transform;
        float turned = 0f;
        for (int i = 0; i < 60; i++)
        {
            // Written again before each step, so the body enters every step at exactly the tested
            // rate whatever the last one did to it.
            body.AngularVelocity = new Vector3(radiansPerSecond, 0, 0);
            var before = visual.Rotation;
            rt.Step(1f / 60f);
            // The turn made by this step alone. Summing small steps, about 0.95 degrees at 1
            // rad/s, keeps the sign and avoids the wrap that comparing only the first and last
            // rotations would meet.
            var delta = visual.Rotation * Quaternion.Inverse(before);
            // Signed angle about the pivot's right axis (world X here).
            turned += 2f * MathF.Atan2(Vector3.Dot(new Vector3(delta.X, delta.Y, delta.Z), Vector3.UnitX), delta.W) * 180f / MathF.PI;
        }
        Assert.Equal(degreesInASecond, turned, 0);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_spring_missing_one_of_its_five_pieces_switches_itself_off_and_never_stretches(int missing)
    {
        Spring spring = null!;
        Transform coil = null!;
        rt.Build(() =>
        {
            var arm = new SceneObject("AngularAbsorber");
            var pieces = new Transform[5];
            string[] names = ["DownDetail", "UpDetail", "DownPivot", "UpPivot", "Spring"];
            for (int i = 0; i < 5; i++)
            {
                pieces[i] = new SceneObject(names[i], arm).Transform;
                pieces[i].LocalPosition = new Vector3(0, i * 0.1f, 0);
            }
            coil = pieces[4];
            spring = arm.AddComponent<Spring>();
            // All five pieces are assigned first and one is then cleared, so each row differs from
            // a complete spring by a single null. This happens inside the build callback, before
            // the first step.
            spring.TryToSetFromEditorWindow(pieces[0], pieces[1], pieces[2], pieces[3], pieces[4]);
            switch (missing)
            {
                case 0: spring.springDownDetail = null; break;
                case 1: spring.springUpDetail = null; break;
                case 2: spring.downPivot = null; break;
                case 3: spring.upPivot = null; break;
                default: spring.spring = null; break;
            }
        });
        rt.Step();
        Assert.False(spring.Enabled);
        // Read after the step in which the spring switched itself off; the coil must then keep
        // this scale through another 0.2 seconds.
        var scale = coil.LocalScale;
        rt.Run(0.2f);
        Assert.Equal(scale, coil.LocalScale);
    }

    [Fact]
    public void A_spring_stretches_its_coil_along_its_length()
    {
        Spring spring = null!;
        Transform up = null!, down = null!, coil = null!;
        rt.Build(() =>
        {
            var arm = new SceneObject("AngularAbsorber");
            up = new SceneObject("UpDetail", arm).Transform;
            up.LocalPosition = new Vector3(0, 1, 0);
            var upPivot = new SceneObject("UpPivot", up.SceneObject).Transform;
            down = new SceneObject("DownDetail", arm).Transform;
            var downPivot = new SceneObject("DownPivot", down.SceneObject).Transform;
            coil = new SceneObject("Spring", up.SceneObject).Transform;
            spring = arm.AddComponent<Spring>();
            // Only the absorber is passed in, so the pivots have to be found in the hierarchy,
            // which is why the pieces are created and named before this call.
            spring.TryToSet(arm.AddComponent<AngularAbsorber>());
            Assert.Same(upPivot, spring.upPivot);
            Assert.Same(downPivot, spring.downPivot);
        });
        rt.Step();
        // The pivots start 1 apart, at heights 1 and 0. Lowering the bottom one to -0.5 makes the
        // gap 1.5, so the coil's Z scale becomes 1.5 while X stays at 1.
        down.Position = new Vector3(0, -0.5f, 0);
        rt.Step();
        Assert.Equal(1.5f, coil.LocalScale.Z, 3);
        Assert.Equal(1f, coil.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(80f, 0f, true)]     // past about 78 degrees of tilt
    [InlineData(30f, 0f, false)]
    [InlineData(30f, -4f, true)]    // reversing faster than 2.5 m/s
    [InlineData(30f, -2f, false)]
    public void The_rider_lean_freezes_on_its_side_and_when_reversing(float roll, float forwardSpeed, bool frozen)
    {
        var r = WheelsRig.Build(rt);
        rt.Step();
        // Kinematic while it is turned, so the joints pull the wheels round to the frame instead
        // of the wheels dragging the frame back. The 25 steps give them half a second.
        r.Frame.IsKinematic = true;
        r.Root.Transform.Rotation = Maths.FromEuler(0, 0, roll);
        // Held there until the wheels have followed the turned frame on their joints.
        for (int i = 0; i < 25; i++) rt.Step(0.02f);
        r.Frame.IsKinematic = false;
        // A marker inside the allowed range: a frozen lean keeps exactly 2, while a live one has
        // moved off it after ten steps.
        r.Driver.angleOfRoll = 2f;
        for (int i = 0; i < 10; i++)
        {
            // Speed and spin are set afresh each step, so the joints cannot carry the frame away
            // from the case under test.
            r.Frame.Velocity = r.Root.Transform.Forward * forwardSpeed;
            r.Frame.AngularVelocity = Vector3.Zero;
            rt.Step(0.02f);
        }
        if (frozen) Assert.Equal(2f, r.Driver.angleOfRoll);
        else Assert.NotEqual(2f, r.Driver.angleOfRoll);
        Assert.InRange(r.Driver.angleOfRoll, -r.Driver.deltaAngleOfRoll, r.Driver.deltaAngleOfRoll);
    }

    [Fact]
    public void A_tilted_vehicle_leans_its_rider_against_the_tilt_by_at_most_five_degrees()
    {
        var r = WheelsRig.Build(rt);
        rt.Step();
        r.Frame.IsKinematic = true;
        r.Root.Transform.Rotation = Maths.FromEuler(0, 0, 30f);
        // Six seconds of steps let the lean settle at its limit. A tilt of +30 gives -5, so the
        // sign shows that the rider leans the opposite way.
        for (int i = 0; i < 300; i++) rt.Step(0.02f);
        Assert.Equal(-5f, r.Driver.angleOfRoll, 2);
        Assert.True(Maths.Angle(Maths.FromEuler(0, 0, -5f), r.Driver.Transform.LocalRotation) < 0.1f);
    }

    [Fact]
    public void A_quad_rolling_back_faster_than_walking_pace_is_braked_at_full_strength_every_step()
    {
        var r = WheelsRig.Build(rt, quadRider: true);
        rt.Step();
        r.Vehicle.velocityMPS = -3f;
        // Coasting alone would keep 0.99 of the target a step; the rear brake at full strength keeps 0.9 of it.
        for (int i = 0; i < 10; i++)
        {
            // The frame is kept rolling back at 4 m/s, so the condition for braking still holds as
            // the target speed shrinks.
            r.Frame.Velocity = -r.Root.Transform.Forward * 4f;
            rt.Step(0.02f);
        }
        // Ten braked steps take 3 down to 3 × 0.9^10, about 1.05, and the 5% margin allows about
        // 1.10. Coasting would leave about 2.71, so a brake that missed several steps would fail
        // here.
        Assert.InRange(MathF.Abs(r.Vehicle.velocityMPS), 0f, 3f * MathF.Pow(0.9f, 10) * 1.05f);
        Assert.Equal(r.Vehicle.velocityMPS, r.Rear.velocityMPS);
    }
}
