using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using static Funfair.Engine.Tests.Physics.PhysicsFixture;

namespace Funfair.Engine.Tests.Kits;

// The test folders' namespaces hide the engine's classes of the same name.
using Physics = Funfair.Engine.Physics;

/// <summary>The orbit rig behind a walker that turns with left and right, among posts, walls and trees.</summary>
public class OrbitCameraRigTests
{
    sealed class Scene
    {
        public ThirdPersonWalker Walker = null!;
        public OrbitCameraRig Rig = null!;
    }

    static Scene Build(HeadlessRuntime rt, Action? more = null, float yaw = 0f)
    {
        var s = new Scene();
        rt.Build(() =>
        {
            Ground(size: 200f);
            var o = new SceneObject("Avatar") { Tag = "Player" };
            o.Transform.SetPositionAndRotation(new Vector3(0, 0.02f, 0), Maths.FromEuler(0, yaw, 0));
            s.Walker = o.AddComponent<ThirdPersonWalker>();
            s.Walker.Steering = WalkerSteering.Turn;
            var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>().Near = 0.2f;
            s.Rig = cam.AddComponent<OrbitCameraRig>();
            s.Rig.Target = o.Transform;
            s.Rig.Distance = 6f;
            s.Rig.Pitch = 15f;
            more?.Invoke();
        });
        rt.Run(0.3f);
        return s;
    }

    static Collider Box(Vector3 at, Vector3 size)
    {
        var o = new SceneObject("Box");
        o.Transform.Position = at;
        var b = o.AddComponent<BoxCollider>();
        b.Size = size;
        return b;
    }

    static float Heading(Transform t) => Maths.Repeat(MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI, 360f);

    [Theory]
    [InlineData(1f, 0f)]    // D alone turns right on the spot
    [InlineData(-1f, 0f)]   // A alone turns left
    [InlineData(1f, 1f)]    // W and D walk on while turning at the full rate
    public void Left_and_right_turn_the_walker_and_the_camera_swings_behind(float turn, float forward)
    {
        using var rt = HeadlessRuntime.Start();
        var s = Build(rt);
        var start = s.Walker.Transform.Position;
        rt.Input.SetAxis("Horizontal", turn);
        rt.Input.SetAxis("Vertical", forward);
        rt.Run(0.6f);
        rt.Input.SetAxis("Horizontal", 0f);
        rt.Input.SetAxis("Vertical", 0f);
        float heading = Heading(s.Walker.Transform);
        float expected = Maths.Repeat(turn * s.Walker.TurnRate * 0.6f, 360f);
        Assert.True(MathF.Abs(Maths.DeltaAngle(heading, expected)) < 8f, $"heading {heading}, expected {expected}");
        float moved = Vector3.Distance(start, s.Walker.Transform.Position);
        if (forward == 0f) Assert.True(moved < 0.05f, $"turning on the spot moved {moved} m");
        else Assert.True(moved > 0.6f, $"walked only {moved} m");

        // The camera comes round behind the walker's new heading.
        rt.Run(1.5f);
        Assert.True(MathF.Abs(Maths.DeltaAngle(s.Rig.Yaw, heading)) < 20f, $"camera yaw {s.Rig.Yaw}, walker {heading}");
    }

    [Fact]
    public void Backwards_is_slower_and_keeps_the_heading()
    {
        using var rt = HeadlessRuntime.Start();
        var s = Build(rt);
        rt.Input.SetAxis("Vertical", -1f);
        rt.Run(1f);
        var p = s.Walker.Transform.Position;
        Assert.True(p.Z < -0.8f, $"did not back off: {p}");
        Assert.True(-p.Z < s.Walker.WalkSpeed * s.Walker.BackwardFactor * 1.05f, $"backed off too fast: {p}");
        Assert.True(MathF.Abs(Maths.DeltaAngle(Heading(s.Walker.Transform), 0f)) < 1f);
    }

    [Fact]
    public void Looking_around_holds_the_camera_while_the_player_walks()
    {
        using var rt = HeadlessRuntime.Start();
        var s = Build(rt);
        // Drag a quarter turn to the side, then walk on.
        rt.Input.MovePointer(new Vector2(100, 100));
        rt.Step();
        rt.Input.PointerDown();
        rt.Step();
        rt.Input.MovePointer(new Vector2(100 + 90f / s.Rig.OrbitSpeed, 100));
        rt.Step();
        rt.Input.PointerUp();
        float looked = s.Rig.Yaw;
        Assert.True(MathF.Abs(Maths.DeltaAngle(looked, 90f)) < 2f, $"yaw {looked}");
        rt.Input.SetAxis("Vertical", 1f);
        rt.Run(1f);
        Assert.True(MathF.Abs(Maths.DeltaAngle(s.Rig.Yaw, looked)) < 1f, "the camera left the view the player chose");
        // Once the look has held long enough, it comes back behind.
        rt.Run(s.Rig.LookHoldTime + 1.5f);
        Assert.True(MathF.Abs(Maths.DeltaAngle(s.Rig.Yaw, 0f)) < 15f, $"camera yaw {s.Rig.Yaw}");
    }

    [Fact]
    public void The_camera_pulls_in_before_a_post_at_once_and_eases_back_out_past_it()
    {
        using var rt = HeadlessRuntime.Start();
        // A thin post 3 m behind the walker, just off the line a ray would take.
        var s = Build(rt, () => Box(new Vector3(0.2f, 2f, -3f), new Vector3(0.15f, 4f, 0.15f)));
        var rig = s.Rig;
        Assert.True(rig.CurrentDistance < 3f, $"the camera stands {rig.CurrentDistance} m out, behind the post");
        Assert.False(Physics.CheckSphere(rig.Transform.Position, rig.CameraRadius * 0.95f), "the camera's sphere is in the post");

        // Walk forward: the post falls away behind and the camera eases out, never jumping.
        rt.Input.SetAxis("Vertical", 1f);
        float last = rig.CurrentDistance, biggestStep = 0f;
        for (int i = 0; i < 200; i++)
        {
            rt.Step();
            biggestStep = MathF.Max(biggestStep, rig.CurrentDistance - last);
            last = rig.CurrentDistance;
            Assert.False(Physics.CheckSphere(rig.Transform.Position, rig.CameraRadius * 0.95f, c => c.AttachedRigidbody != s.Walker.Body), $"frame {i}: the camera is in the post");
        }
        Assert.Equal(rig.Distance, rig.CurrentDistance, 1);
        Assert.True(biggestStep < 0.5f, $"the camera jumped {biggestStep} m out in one frame");
    }

    [Fact]
    public void Zoom_works_in_the_room_there_is_and_a_wall_behind_the_walker_keeps_the_camera_this_side()
    {
        using var rt = HeadlessRuntime.Start();
        // Backed against a wall: the walker's capsule touches it.
        var s = Build(rt, () => Box(new Vector3(0, 2f, -0.55f), new Vector3(8f, 4f, 0.5f)));
        rt.Run(0.5f);
        var cam = s.Rig.Transform.Position;
        Assert.True(cam.Z > -0.3f, $"the camera went through the wall: {cam}");

        // Turn round to face the wall's way out: the camera swings out into the open and the wheel zooms there.
        rt.Input.SetAxis("Horizontal", 1f);
        rt.Run(180f / s.Walker.TurnRate);
        rt.Input.SetAxis("Horizontal", 0f);
        rt.Run(2f);
        Assert.Equal(s.Rig.Distance, s.Rig.CurrentDistance, 1);
        rt.Input.Scroll(2f);
        rt.Run(0.8f);
        Assert.Equal(6f - 2f * s.Rig.ZoomSpeed, s.Rig.CurrentDistance, 1);
    }
}
