/*
 * Checks two behaviours that turn an object about the world vertical: Rotator, driven by time and
 * a curve, and RotateController01, driven by pointer drags. Spinner and Turntable build a tilted
 * object for them, so a turn about the wrong axis shows. The tests then advance frames, or move
 * the simulated pointer between frames, and compare the world rotation with an angle worked out by
 * hand. Pointer changes take effect when a frame is stepped, so the order of input calls and steps
 * is part of each drag test.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using static Funfair.Game.Tests.rides.RideModels;

namespace Funfair.Game.Tests.rides;

public class RotatorTests
{
    /// <summary>
    /// Curve and speed are set inside the Build callback, along with adding the component, so the
    /// rotator has its curve before a frame runs; without one it switches itself off.
    /// </summary>
    static Rotator Spinner(HeadlessRuntime rt, Curve curve, float speed)
    {
        Rotator rotator = null!;
        rt.Build(() =>
        {
            var spinner = new SceneObject("Spinner");
            // Tipped over in the model: the rotator stands it upright about the world vertical.
            spinner.Transform.LocalEulerAngles = new Vector3(20f, 40f, 10f);
            rotator = spinner.AddComponent<Rotator>();
            rotator.curve = curve;
            rotator.speed = speed;
        });
        return rotator;
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 120f)]
    [InlineData(1f / 20f)]
    public void A_rotator_turns_at_the_same_speed_at_any_frame_rate(float dt)
    {
        using var rt = HeadlessRuntime.Start();
        // speed is degrees per frame at 60 frames a second: 2 · 60 = 120° a second at full curve.
        var rotator = Spinner(rt, Curve.Constant(1f), 2f);
        float yaw = rotator.Transform.EulerAngles.Y;
        rt.Run(0.5f, dt);
        Assert.Equal(0.5f, rotator.time, 3);
        // Half a second gives 60° whatever the step: at 1/20 s it is 10 steps of 2 · 3 = 6°, at
        // 1/120 s 60 steps of 1°. The expected pitch and roll are 0, so the modelled tilt must be
        // gone.
        AssertRotation(new Vector3(0f, yaw + 60f, 0f), rotator.Transform.Rotation);
    }

    [Fact]
    public void The_curve_shapes_the_turn_over_time()
    {
        using var rt = HeadlessRuntime.Start();
        var rotator = Spinner(rt, Curve.Linear(0f, 1f, 1f, 3f), 2f);
        float yaw = rotator.Transform.EulerAngles.Y, time = 0f;
        const float dt = 1f / 40f;
        for (int i = 0; i < 10; i++)
        {
            rt.Step(dt);
            // The time advances before the curve is read, as in the rotator; the other order would
            // lag one frame behind. With dt · 60 = 1.5, a step turns by 3° times the curve's
            // value.
            time += dt;
            yaw += rotator.curve.Evaluate(time) * 2f * dt * 60f;
            Assert.Equal(time, rotator.time, 4);
            AssertRotation(new Vector3(0f, yaw, 0f), rotator.Transform.Rotation);
        }
    }

    [Fact]
    public void A_rotator_stands_still_while_the_game_is_paused()
    {
        using var rt = HeadlessRuntime.Start();
        var rotator = Spinner(rt, Curve.Constant(1f), 2f);
        // One running frame first, so the pause is checked on a rotator that has already stood
        // upright and counted some time.
        rt.Step();
        var before = rotator.Transform.Rotation;
        float time = rotator.time;
        GameTime.TimeScale = 0f;
        rt.Run(1f);
        Assert.Equal(before, rotator.Transform.Rotation);
        Assert.Equal(time, rotator.time);
        GameTime.TimeScale = 1f;
        rt.Step();
        Assert.NotEqual(before, rotator.Transform.Rotation);
    }

    [Fact]
    public void A_rotator_without_a_curve_is_reported_and_switched_off()
    {
        using var rt = HeadlessRuntime.Start();
        Rotator rotator = null!;
        rt.Build(() => rotator = new SceneObject("Spinner").AddComponent<Rotator>());
        rt.Run(0.2f);
        Assert.False(rotator.Enabled);
        Assert.Contains("Rotator", Assert.Single(rt.Errors).Text);
    }

    static RotateController01 Turntable(HeadlessRuntime rt)
    {
        RotateController01 c = null!;
        rt.Build(() =>
        {
            var parent = new SceneObject("Stand");
            // The tilted parent sets the avatar's own vertical apart from the world's, so turning
            // about the local axis would give a different result.
            parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
            c = new SceneObject("Avatar", parent).AddComponent<RotateController01>();
        });
        return c;
    }

    [Fact]
    public void Dragging_right_turns_clockwise_from_above_by_one_degree_per_pixel()
    {
        using var rt = HeadlessRuntime.Start();
        var c = Turntable(rt);
        var start = c.Transform.Rotation;
        rt.PressAt(new Vector2(400, 300));
        Assert.Equal(new Vector2(400, 300), c.startPos);
        // A press records the start position and turns nothing; turning begins with the first
        // movement after it.
        Assert.Equal(start, c.Transform.Rotation);

        rt.Input.MovePointer(new Vector2(425, 310));
        rt.Step();
        rt.Input.MovePointer(new Vector2(430, 280));
        rt.Step();
        Assert.Equal(new Vector2(430, 280), c.startPos);
        // The two moves add up to 25 + 5 = 30 pixels to the right, and the vertical movement has
        // no effect. Multiplying from the left applies the turn after the start rotation, so about
        // the world vertical.
        var expected = Maths.FromEuler(0f, 30f, 0f) * start;
        AssertRotation(Maths.ToEuler(expected), c.Transform.Rotation);
        // Forward swung towards the right (+x) seen from above.
        Assert.True(Vector3.Transform(Vector3.UnitZ, c.Transform.Rotation).X > Vector3.Transform(Vector3.UnitZ, start).X);

        rt.Input.MovePointer(new Vector2(420, 280));
        rt.Step();
        // Moving back by 10 pixels leaves 30 − 10 = 20°, measured from the start of the drag.
        AssertRotation(Maths.ToEuler(Maths.FromEuler(0f, 20f, 0f) * start), c.Transform.Rotation);

        rt.ReleasePointer();
        Assert.Equal(Vector2.Zero, c.startPos);
    }

    [Fact]
    public void A_tap_within_one_frame_or_a_still_pointer_gives_no_turn()
    {
        using var rt = HeadlessRuntime.Start();
        var c = Turntable(rt);
        var start = c.Transform.Rotation;

        rt.Input.MovePointer(new Vector2(500, 200));
        rt.Input.PointerDown();
        rt.Input.MovePointer(new Vector2(600, 200));
        rt.Input.PointerUp();
        // Press, movement and release have all happened before this step, so no frame sees the
        // pointer held while it moves.
        rt.Step();
        rt.Step();
        Assert.Equal(start, c.Transform.Rotation);

        // Pressing far from where the last drag ended must not turn by the jump.
        rt.PressAt(new Vector2(100, 200));
        for (int i = 0; i < 30; i++) rt.Step();
        rt.ReleasePointer();
        // The jump from 100 to 700 is 600 pixels; taken as a drag it would leave the avatar 240°
        // round, so it could not go unnoticed as a full turn.
        rt.PressAt(new Vector2(700, 200));
        rt.ReleasePointer();
        Assert.Equal(start, c.Transform.Rotation);
    }
}
