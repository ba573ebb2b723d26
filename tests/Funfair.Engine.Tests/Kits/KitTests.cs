/*
 * Tests the character walker and the orbiting camera rig, each in a small scene built for the
 * case. The walker tests drive it by axes, keys or MoveInput, then check its path, its facing, its
 * animator flags and its jump height. The rig tests move a simulated pointer and compare yaw,
 * pitch and distance with values computed from the rig's own settings. One test runs both
 * together, with the rig following the walker, to count allocations. Input is seen only on the
 * next step, so each pointer move, press and release is followed by a Step of its own.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using static Funfair.Engine.Tests.Physics.PhysicsFixture;

namespace Funfair.Engine.Tests.Kits;

public class KitTests
{
    /// <summary>
    /// The animator sits on a child object and the walker on the parent, so the walker has to find
    /// it below itself. The out parameter lets a test read the flags the walker sets.
    /// </summary>
    static ThirdPersonWalker Avatar(Vector3 position, out Animator animator)
    {
        var o = new SceneObject("Avatar");
        o.Transform.Position = position;
        var model = new SceneObject("Model", o);
        animator = model.AddComponent<Animator>();
        return o.AddComponent<ThirdPersonWalker>();
    }

    /// <summary>
    /// The input is turned by the camera's yaw: at 90 degrees, v = 1 must lead to +X. The camera
    /// also looks down by 20 degrees, which must not shorten the stride.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, false, 0f, 1f)]     // forward with the world axes
    [InlineData(90f, 0f, 1f, false, 1f, 0f)]    // camera turned right: forward is +X
    [InlineData(0f, -1f, 0f, true, -1f, 0f)]    // left, running
    public void Walker_walks_camera_relative_and_faces_its_way(float cameraYaw, float h, float v, bool run, float dirX, float dirZ)
    {
        using var rt = HeadlessRuntime.Start();
        ThirdPersonWalker walker = null!;
        Animator animator = null!;
        rt.Build(() =>
        {
            Ground(size: 40f);
            var cam = new SceneObject("Camera") { Tag = "MainCamera" };
            cam.Transform.Rotation = Maths.FromEuler(20f, cameraYaw, 0f);
            cam.AddComponent<Camera>();
            walker = Avatar(new Vector3(0, 1f, 0), out animator);
        });
        rt.Run(1f);   // drops onto the ground
        Assert.True(walker.IsGrounded);
        Assert.InRange(walker.Transform.Position.Y, -0.02f, 0.05f);

        rt.Input.SetAxis("Horizontal", h);
        rt.Input.SetAxis("Vertical", v);
        if (run) rt.Input.Press(Key.LeftShift);
        var start = walker.Transform.Position;
        rt.Run(2f);
        var moved = walker.Transform.Position - start;
        float speed = run ? walker.RunSpeed : walker.WalkSpeed;
        var expected = new Vector3(dirX, 0, dirZ);
        // Two seconds at full speed would give speed * 2; the missing 0.3 leaves room for getting
        // up to speed.
        Assert.True(Vector3.Dot(moved, expected) > speed * 1.7f, $"moved {moved}");
        // The vector is the expected direction turned a quarter in the ground plane, (0, 0, 1)
        // becoming (1, 0, 0), so the product measures sideways drift.
        Assert.True(MathF.Abs(Vector3.Dot(moved, new Vector3(expected.Z, 0, -expected.X))) < 0.1f, $"drifted {moved}");
        Assert.True(Vector3.Dot(walker.Transform.Forward, expected) > 0.98f, $"faces {walker.Transform.Forward}");
        Assert.True(walker.IsGrounded);
        // Run and Walk exclude each other: while running, Walk must be off.
        Assert.Equal(run, animator.GetBool("Run"));
        Assert.Equal(!run, animator.GetBool("Walk"));

        rt.Input.SetAxis("Horizontal", 0);
        rt.Input.SetAxis("Vertical", 0);
        rt.Input.Release(Key.LeftShift);
        rt.Run(0.5f);
        Assert.False(animator.GetBool("Walk"));
        Assert.False(animator.GetBool("Run"));
        Assert.True(walker.Body!.Velocity.Length() < 0.05f);
        Assert.Empty(rt.Errors);
    }

    [Fact]
    public void Walker_jumps_only_from_the_ground_and_lands()
    {
        using var rt = HeadlessRuntime.Start();
        ThirdPersonWalker walker = null!;
        rt.Build(() => { Ground(); walker = Avatar(new Vector3(0, 0.02f, 0), out _); });
        rt.Run(0.5f);
        rt.Input.Press(Key.Space);
        // The key is down for one step only, so the whole arc measured below comes from a single
        // press.
        rt.Step();
        rt.Input.Release(Key.Space);
        float top = 0f;
        bool leftGround = false;
        for (int i = 0; i < 120; i++)
        {
            rt.Step();
            top = MathF.Max(top, walker.Transform.Position.Y);
            // Collected over the flight, because by the end of the loop the walker is expected to
            // be grounded again.
            leftGround |= !walker.IsGrounded;
        }
        // v²/2g for the default jump speed.
        float expected = walker.JumpSpeed * walker.JumpSpeed / (2f * 9.81f);
        Assert.True(leftGround);
        Assert.InRange(top, expected * 0.85f, expected * 1.1f);
        Assert.True(walker.IsGrounded);
        Assert.InRange(walker.Transform.Position.Y, -0.02f, 0.05f);
    }

    [Fact]
    public void Walker_follows_code_input_and_stops_when_controls_are_off()
    {
        using var rt = HeadlessRuntime.Start();
        ThirdPersonWalker walker = null!;
        rt.Build(() => { Ground(); walker = Avatar(new Vector3(0, 0.02f, 0), out _); });
        rt.Run(0.3f);
        walker.MoveInput = new Vector2(0, 1);
        rt.Run(1f);
        Assert.True(walker.Transform.Position.Z > 1.5f);
        // MoveInput stays at (0, 1), so coming to a halt shows that the switch blocks input from
        // code too. The half second after it lets the walker slow down before its place is noted.
        walker.ControlsEnabled = false;
        rt.Run(0.5f);
        float z = walker.Transform.Position.Z;
        rt.Run(0.5f);
        Assert.Equal(z, walker.Transform.Position.Z, 2);
    }

    [Fact]
    public void Walking_under_the_rig_allocates_nothing_per_frame()
    {
        using var rt = HeadlessRuntime.Start();
        ThirdPersonWalker walker = null!;
        rt.Build(() =>
        {
            Ground(size: 200f);
            walker = Avatar(Vector3.Zero, out _);
            var cam = new SceneObject("Camera") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.AddComponent<OrbitCameraRig>().Target = walker.Transform;
        });
        rt.Input.SetAxis("Vertical", 1f);
        rt.Input.SetAxis("Horizontal", 0.3f);
        rt.Run(1f);
        // The least over several windows, so a one-off (the runtime re-compiling a hot method) is not counted.
        Assert.Equal(0, rt.AllocatedPerFrame(frames: 60, windows: 3));
        // Guards the zero above: a walker that never moved would allocate nothing either.
        Assert.True(walker.Transform.Position.Z > 2f);
    }

    [Fact]
    public void Orbit_rig_follows_its_target_and_orbits_with_a_drag()
    {
        using var rt = HeadlessRuntime.Start();
        OrbitCameraRig rig = null!;
        SceneObject target = null!;
        rt.Build(() =>
        {
            Ground();
            target = new SceneObject("Target");
            var cam = new SceneObject("Camera");
            rig = cam.AddComponent<OrbitCameraRig>();
            rig.Target = target.Transform;
            rig.Distance = 5f;
            rig.Pitch = 30f;
        });
        rt.Step();
        // The rig circles a point Height above the target, not the target itself, so distances are
        // measured from there.
        var aim = new Vector3(0, rig.Height, 0);
        Assert.Equal(5f, Vector3.Distance(rig.Transform.Position, aim), 2);
        // With a pitch of 30 degrees the level part of the distance is 5 * cos 30, about 4.33, so
        // -3 leaves some slack.
        Assert.True(rig.Transform.Position.Z < -3f, $"not behind: {rig.Transform.Position}");
        Assert.True(Vector3.Dot(rig.Transform.Forward, Vector3.Normalize(aim - rig.Transform.Position)) > 0.999f);

        target.Transform.Position = new Vector3(10, 0, 0);
        // The target has jumped 10 m, and the rig gets 1.5 s to catch up before its distance is
        // checked again, more loosely than before.
        rt.Run(1.5f);
        aim = new Vector3(10, rig.Height, 0);
        Assert.Equal(5f, Vector3.Distance(rig.Transform.Position, aim), 1);

        // Drag to the right: the rig turns about the target.
        float yaw = rig.Yaw;
        // The pointer is put in place before the press, so the drag counts from x = 100 and its
        // length is exactly 200.
        rt.Input.MovePointer(new Vector2(100, 100));
        rt.Step();
        rt.Input.PointerDown();
        rt.Step();
        rt.Input.MovePointer(new Vector2(300, 100));
        rt.Step();
        rt.Input.PointerUp();
        rt.Step();
        Assert.Equal(Maths.Repeat(yaw + 200 * rig.OrbitSpeed, 360f), rig.Yaw, 1);

        // Scroll zooms within limits; pitch stays clamped.
        rt.Input.Scroll(100f);
        rt.Step();
        // A scroll of 100 is meant to overshoot the zoom range, so the distance must land exactly
        // on its lower limit.
        Assert.Equal(rig.MinDistance, rig.Distance);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(2f, false)]
    [InlineData(0.5f, true)]
    public void Orbit_rig_turns_by_sensitivity_and_tilts_the_other_way_when_inverted(float sensitivity, bool invert)
    {
        using var rt = HeadlessRuntime.Start();
        OrbitCameraRig rig = null!;
        rt.Build(() =>
        {
            Ground();
            rig = new SceneObject("Camera").AddComponent<OrbitCameraRig>();
            rig.Target = new SceneObject("Target").Transform;
            rig.Pitch = 30f;
            rig.Sensitivity = sensitivity;
            rig.InvertY = invert;
        });
        rt.Step();
        float yaw = rig.Yaw, pitch = rig.Pitch;
        rt.Input.MovePointer(new Vector2(100, 300));
        rt.Step();
        rt.Input.PointerDown();
        rt.Step();
        // The drag is 40 across and 20 down. With a sensitivity of 2 that is 80 * OrbitSpeed of
        // yaw and +40 * OrbitSpeed of pitch; inverted at 0.5, it is 20 and -10.
        rt.Input.MovePointer(new Vector2(140, 320)); // right and down
        rt.Step();
        rt.Input.PointerUp();
        rt.Step();
        Assert.Equal(Maths.Repeat(yaw + 40 * rig.OrbitSpeed * sensitivity, 360f), rig.Yaw, 2);
        Assert.Equal(pitch + (invert ? -20 : 20) * rig.OrbitSpeed * sensitivity, rig.Pitch, 2);
    }

    [Theory]
    [InlineData(false)] // a left drag that starts on the panel belongs to the UI
    [InlineData(true)]  // the right button looks around wherever the pointer is
    public void Orbit_rig_over_the_UI_turns_only_with_the_secondary_button(bool secondary)
    {
        using var rt = HeadlessRuntime.Start();
        OrbitCameraRig rig = null!;
        rt.Build(() =>
        {
            var target = new SceneObject("Target");
            rig = new SceneObject("Camera").AddComponent<OrbitCameraRig>();
            rig.Target = target.Transform;
            // A panel that covers the whole screen catches every press.
            UIBuilder.Image(UIBuilder.Canvas("HUD").SceneObject, "Panel", Color.Gray);
        });
        rt.Input.MovePointer(new Vector2(200, 100));
        rt.Step();
        float yaw = rig.Yaw;
        // The secondary button is set on the static GameInput, and is let go again below once the
        // drag is done.
        if (secondary) GameInput.SetRawSecondaryPointer(true);
        else rt.Input.PointerDown();
        rt.Step();
        rt.Input.MovePointer(new Vector2(300, 100));
        rt.Step();
        GameInput.SetRawSecondaryPointer(false);
        // Confirms in both cases that the panel was under the pointer; otherwise the left drag
        // would prove nothing.
        Assert.True(UISystem.PointerOverUI);
        Assert.Equal(secondary ? Maths.Repeat(yaw + 100 * rig.OrbitSpeed, 360f) : yaw, rig.Yaw, 1);
    }

    [Fact]
    public void Orbit_rig_stays_above_the_ground()
    {
        using var rt = HeadlessRuntime.Start();
        OrbitCameraRig rig = null!;
        rt.Build(() =>
        {
            Ground(0f);
            var wall = new SceneObject("Wall");
            // The wall's near face is at z = -2.75 and it stands from y = -2 to y = 4. At its
            // wanted distance of 8 the rig would be behind it.
            wall.Transform.Position = new Vector3(0, 1, -3);
            wall.AddComponent<BoxCollider>().Size = new Vector3(10, 6, 0.5f);
            var target = new SceneObject("Target");
            rig = new SceneObject("Camera").AddComponent<OrbitCameraRig>();
            rig.Target = target.Transform;
            rig.Distance = 8f;
        });
        rt.Step();
        // The wall behind the target pulls the camera in front of it.
        Assert.True(rig.Transform.Position.Z > -2.75f, $"camera in or behind the wall: {rig.Transform.Position}");
        Assert.True(rig.Transform.Position.Y > 0f);
    }
}
