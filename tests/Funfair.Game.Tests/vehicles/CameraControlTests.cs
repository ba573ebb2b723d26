/*
 * Moves a simulated pointer, scroll wheel and space key and checks how the vehicle camera orbits,
 * zooms, freezes and follows its target. Build resets the class-wide pointer state, puts an
 * InputOutput and a CameraControl in one scene and steps once, which registers the camera. The
 * tests then alternate input and single steps, because movement is measured from one frame to the
 * next. Expected angles are the summed pointer travel times maxSpeed, and distances come from the
 * scroll amount and the frame time.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.vehicles;

public class CameraControlTests
{
    const float Dt = 1f / 60f;
    /// <summary>
    /// Start point of the pointer; the tests build their positions as offsets from it.
    /// </summary>
    static readonly Vector2 Middle = new(640, 360);

    sealed class Rig
    {
        public CameraControl Control = null!;
        public Camera Camera = null!;
        public Transform Target = null!;
    }

    static Rig Build(HeadlessRuntime rt, bool withTarget = true, Vector4? viewport = null)
    {
        // The tracker's state is class-wide and outlives scenes: start each case from rest.
        InputOutput.usedCamera = null;
        InputOutput.mouseScreenSpeed = Vector3.Zero;
        // Matches the position given to MovePointer, so the first frame sees no travel and the
        // orbit angles are not disturbed before the test begins.
        InputOutput.lastScreenPosition = new Vector3(Middle, 0);
        rt.Input.MovePointer(Middle);
        var r = new Rig();
        rt.Build(() =>
        {
            new SceneObject("Pointer").AddComponent<InputOutput>();
            var target = new SceneObject("Car");
            target.Transform.Position = new Vector3(3, 1, 4);
            var cam = new SceneObject("VehicleCamera");
            r.Camera = cam.AddComponent<Camera>();
            if (viewport != null) r.Camera.Viewport = viewport.Value;
            r.Control = cam.AddComponent<CameraControl>();
            // The car exists either way and is returned in the rig; without a target the control
            // is simply not told about it.
            if (withTarget) r.Control.target = target.Transform;
            r.Target = target.Transform;
        });
        rt.Step(Dt);
        return r;
    }

    [Fact]
    public void A_desktop_starts_in_orbit_mode_and_registers_its_camera()
    {
        using var rt = HeadlessRuntime.Start();
        var r = Build(rt);
        Assert.False(InputOutput.isMobilePlatform);
        Assert.False(r.Control.isFollow);
        Assert.Same(r.Camera, InputOutput.usedCamera);
        Assert.True(InputOutput.inUsedCameraScreen);
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(0.5f, true)]
    public void The_orbit_turns_by_the_players_mouse_sensitivity_and_tilts_the_other_way_when_inverted(float sensitivity, bool invert)
    {
        using var rt = HeadlessRuntime.Start();
        var r = Build(rt);
        GameSettings.MouseSensitivity = sensitivity;
        GameSettings.InvertMouse = invert;
        // Halfway between the pitch limits 0 and 80, so a tilt in either direction stays clear of
        // them and the expected change is not cut short.
        r.Control.y = 40f;
        float y0 = r.Control.y;
        var p = Middle;
        for (int i = 0; i < 4; i++)
        {
            p += new Vector2(5f, 2f);
            rt.Input.MovePointer(p);
            rt.Step(Dt);
        }
        // Inverting has no effect on yaw. Four frames of 5 pixels give 20 × maxSpeed ×
        // sensitivity, so 40 × maxSpeed at sensitivity 2 and 10 × maxSpeed at 0.5.
        Assert.Equal(4 * 5f * r.Control.maxSpeed * sensitivity, r.Control.x, 2);
        // Down the screen raises the camera; inverted, it lowers it.
        Assert.Equal(y0 + (invert ? -1 : 1) * 4 * 2f * r.Control.maxSpeed * sensitivity, r.Control.y, 2);
    }

    [Theory]
    [InlineData(0f, 40f, 8)]     // pointer down far: the camera rises to yMax
    [InlineData(0f, -40f, 8)]    // pointer up far: it sinks to yMin
    [InlineData(13f, 5f, 40)]
    [InlineData(-12f, -3f, 40)]
    public void Orbit_pitch_never_leaves_its_limits(float dxPerFrame, float dyPerFrame, int frames)
    {
        using var rt = HeadlessRuntime.Start();
        var r = Build(rt);
        var p = Middle;
        float yaw = 0f;
        for (int i = 0; i < frames; i++)
        {
            p += new Vector2(dxPerFrame, dyPerFrame);
            rt.Input.MovePointer(p);
            rt.Step(Dt);
            // Has no sensitivity factor, so the sum holds for a mouse sensitivity of 1, which this
            // test leaves unset.
            yaw += dxPerFrame * r.Control.maxSpeed;
            // Checked after each step, so an overshoot that a later frame corrects is still
            // caught.
            Assert.InRange(r.Control.y, r.Control.yMin, r.Control.yMax);
        }
        Assert.Equal(yaw, r.Control.x, 2);
        // Pins the limits as plain numbers, since comparing with yMax and yMin alone would accept
        // changed values for them.
        if (dyPerFrame >= 40f) Assert.Equal(80f, r.Control.y);
        if (dyPerFrame <= -40f) Assert.Equal(0f, r.Control.y);

        // The camera sits on its orbit: at the distance from the target, looking at it.
        var offset = r.Control.Transform.Position - r.Target.Position;
        Assert.Equal(r.Control.distance, offset.Length(), 3);
        Assert.True(Maths.Angle(-offset, r.Control.Transform.Forward) < 0.1f);
        var euler = Maths.ToEuler(r.Control.Transform.Rotation);
        // Euler angles run from 0 to 360, so a pitch a hair below level reads as 359.99 and is
        // brought back to -0.01 before comparing.
        Assert.Equal(r.Control.y, euler.X > 180 ? euler.X - 360 : euler.X, 2);
    }

    /// <summary>
    /// The distance starts at 10 and changes by scroll × -300 × frame time. A scroll of 1 takes off
    /// 5 per frame: 10, 5, then held at 1.5. A scroll of -1 reaches 15 in the first frame and stays
    /// there. Two frames of -0.02 add 0.1 each and give 10.2.
    /// </summary>
    [Theory]
    [InlineData(1f, 3, 1.5f)]      // a positive scroll brings the camera in, down to the lower limit
    [InlineData(-1f, 3, 15f)]      // and out, up to the upper limit
    [InlineData(0.01f, 1, 9.95f)]  // 0.01 × −300 × 1/60
    [InlineData(-0.02f, 2, 10.2f)]
    public void Zoom_stops_at_its_limits(float scrollPerFrame, int frames, float expected)
    {
        using var rt = HeadlessRuntime.Start();
        var r = Build(rt);
        for (int i = 0; i < frames; i++)
        {
            rt.Input.Scroll(scrollPerFrame);
            rt.Step(Dt);
        }
        Assert.Equal(expected, r.Control.distance, 3);
    }

    [Fact]
    public void Holding_space_freezes_the_orbit_and_the_zoom()
    {
        using var rt = HeadlessRuntime.Start();
        var r = Build(rt);
        // Leaves the start pose first, so a freeze that fell back to the initial pose would also
        // be noticed.
        rt.Input.MovePointer(Middle + new Vector2(30, 10));
        rt.Step(Dt);
        var pose = (r.Control.Transform.Position, r.Control.Transform.Rotation, r.Control.x, r.Control.y, r.Control.distance);

        rt.Input.Press(Key.Space);
        for (int i = 1; i <= 20; i++)
        {
            rt.Input.MovePointer(Middle + new Vector2(30 + 15 * i, 10 + 5 * i));
            // Unfrozen, this scroll would bring the camera in by 2.5 per frame, so a zoom that
            // ignored the space key could not pass.
            rt.Input.Scroll(0.5f);
            rt.Step(Dt);
            Assert.False(r.Control.control);
            Assert.Equal(pose, (r.Control.Transform.Position, r.Control.Transform.Rotation, r.Control.x, r.Control.y, r.Control.distance));
        }

        rt.Input.Release(Key.Space);
        // Middle differs both from the pointer's last place, offset (330, 110), and from its place
        // when the freeze began, offset (30, 10). The yaw therefore has to change whichever of the
        // two the travel is measured from.
        rt.Input.MovePointer(Middle);
        rt.Step(Dt);
        Assert.True(r.Control.control);
        Assert.NotEqual(pose.x, r.Control.x);
    }

    [Fact]
    public void A_pointer_outside_the_viewport_does_not_orbit_but_still_zooms()
    {
        using var rt = HeadlessRuntime.Start();
        // The camera covers the left half of the screen, so a pointer at x = 900 or more lies to
        // its right.
        var r = Build(rt, viewport: new Vector4(0, 0, 0.5f, 1f));
        rt.Input.MovePointer(new Vector2(900, 300));
        // Lets the jump from Middle to the outside pass before x and y are recorded as the
        // reference.
        rt.Step(Dt);
        float x = r.Control.x, y = r.Control.y;
        for (int i = 0; i < 10; i++)
        {
            Assert.False(InputOutput.inUsedCameraScreen);
            rt.Input.MovePointer(new Vector2(900 + 20 * i, 300 + 10 * i));
            rt.Input.Scroll(0.01f);
            rt.Step(Dt);
        }
        Assert.Equal(x, r.Control.x);
        Assert.Equal(y, r.Control.y);
        // Ten scrolls of 0.01 take off 0.05 each, from 10 down to 9.5.
        Assert.Equal(10f - 10 * 0.05f, r.Control.distance, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_target_the_camera_neither_moves_nor_turns(bool follow)
    {
        using var rt = HeadlessRuntime.Start();
        var r = Build(rt, withTarget: false);
        r.Control.isFollow = follow;
        var pose = (r.Control.Transform.Position, r.Control.Transform.Rotation);
        for (int i = 0; i < 30; i++)
        {
            rt.Input.MovePointer(Middle + new Vector2(10 * i, 4 * i));
            rt.Step(Dt);
        }
        Assert.Equal(pose, (r.Control.Transform.Position, r.Control.Transform.Rotation));
    }

    [Fact]
    public void Follow_mode_settles_behind_and_above_the_target_looking_at_it()
    {
        using var rt = HeadlessRuntime.Start();
        var r = Build(rt);
        r.Control.isFollow = true;
        r.Target.Rotation = Maths.FromEuler(0, 90, 0); // facing +X
        // The camera eases towards its place, so it gets 20 simulated seconds to come within 0.01
        // of it.
        rt.Run(20f, Dt);
        // The target faces +X, so behind it is -X by zDistance, and above it is +Y by yDistance.
        var expected = r.Target.Position - Vector3.UnitX * r.Control.zDistance + Vector3.UnitY * r.Control.yDistance;
        Assert.True(Vector3.Distance(expected, r.Control.Transform.Position) < 0.01f, r.Control.Transform.Position.ToString());
        var look = Vector3.Normalize(r.Target.Position - r.Control.Transform.Position);
        Assert.True(Maths.Angle(look, r.Control.Transform.Forward) < 0.5f);
    }
}

