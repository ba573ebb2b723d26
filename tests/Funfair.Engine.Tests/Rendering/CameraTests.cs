/*
 * Pins down the camera's conventions: which way yaw and pitch turn, where the screen origin lies,
 * and which camera counts as the main one. Projection is checked in both directions, from screen
 * point to ray and from world point to screen. The tests that project set the screen to 1280 by
 * 720 first, since their expected pixels, such as the centre at 640, 360, depend on it.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Cameras get the main camera tag unless told otherwise, so a test that needs a plain one must
    /// pass another tag.
    /// </summary>
    static Camera MakeCamera(Vector3 position, Vector3 euler, string tag = Camera.MainCameraTag)
    {
        var o = new SceneObject("cam") { Tag = tag };
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        return o.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(0f, 90f, 1f, 0f)]   // positive yaw turns towards +X (right seen from above)
    [InlineData(0f, -90f, -1f, 0f)]
    [InlineData(0f, 180f, 0f, -1f)]
    public void The_centre_ray_runs_along_forward(float pitch, float yaw, float x, float z)
    {
        using var rt = HeadlessRuntime.Start();
        Camera.SetScreenSize(1280, 720);
        var cam = MakeCamera(new Vector3(1, 2, 3), new Vector3(pitch, yaw, 0));
        var ray = cam.ScreenPointToRay(new Vector2(640, 360));
        Assert.True(Vector3.Distance(new Vector3(x, 0, z), ray.Direction) < 1e-5f, ray.ToString());
        // Rays begin on the near plane, not at the camera's position.
        Assert.True(Vector3.Distance(cam.Transform.Position + ray.Direction * cam.Near, ray.Origin) < 1e-5f);
    }

    [Fact]
    public void Positive_pitch_looks_down_and_screen_right_is_world_right()
    {
        using var rt = HeadlessRuntime.Start();
        Camera.SetScreenSize(1280, 720);
        var cam = MakeCamera(Vector3.Zero, new Vector3(30, 0, 0));
        // A pitch of 30 degrees gives a direction with Y = -sin 30° = -0.5, just under the limit.
        Assert.True(cam.ScreenPointToRay(new Vector2(640, 360)).Direction.Y < -0.49f);

        var level = MakeCamera(Vector3.Zero, Vector3.Zero, "Untagged");
        var right = level.WorldToScreenPoint(new Vector3(1, 0, 5));
        var up = level.WorldToScreenPoint(new Vector3(0, 1, 5));
        Assert.True(right.X > 640f && MathF.Abs(right.Y - 360f) < 1e-3f);
        // Screen Y grows downwards, so a point above the axis has a Y smaller than 360.
        Assert.True(up.Y < 360f && MathF.Abs(up.X - 640f) < 1e-3f);
        // Z holds the depth in front of the camera in world units.
        Assert.Equal(5f, right.Z, 4);
        // A point straight above the field of view's edge lands on the top edge of the screen.
        float edge = 5f * MathF.Tan(30f * Maths.Deg2Rad);
        // The edge is 5 × tan 30°, about 2.89, which holds for a camera left at a vertical field
        // of view of 60 degrees.
        Assert.Equal(0f, level.WorldToScreenPoint(new Vector3(0, edge, 5)).Y, 2);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 100f, 100f)]
    [InlineData(0f, 0f, 1f, 1f, 1200f, 700f)]
    [InlineData(0.5f, 0f, 0.5f, 1f, 900f, 50f)]
    [InlineData(0.25f, 0.25f, 0.5f, 0.5f, 500f, 400f)]
    public void World_to_screen_round_trips_the_screen_ray(float vx, float vy, float vw, float vh, float sx, float sy)
    {
        using var rt = HeadlessRuntime.Start();
        Camera.SetScreenSize(1280, 720);
        // Yaw, pitch and roll are all non-zero, so an error in the order of rotations or in one
        // axis would show in the round trip.
        var cam = MakeCamera(new Vector3(-3, 4, 2), new Vector3(20, 135, 10));
        // The viewport is given as x, y, width and height in fractions of the screen. With 0.5, 0,
        // 0.5, 1 it covers x 640 to 1280, and the sample point at x 900 lies inside.
        cam.Viewport = new Vector4(vx, vy, vw, vh);
        cam.FieldOfView = 50f;
        var ray = cam.ScreenPointToRay(new Vector2(sx, sy));
        foreach (var d in new[] { 0f, 1f, 25f })
        {
            var s = cam.WorldToScreenPoint(ray.GetPoint(d));
            Assert.Equal(sx, s.X, 2);
            Assert.Equal(sy, s.Y, 2);
        }
    }

    [Fact]
    public void Main_prefers_the_tagged_enabled_camera_and_follows_enable_state()
    {
        using var rt = HeadlessRuntime.Start();
        Assert.Null(Camera.Main);
        var plain = MakeCamera(Vector3.Zero, Vector3.Zero, "Untagged");
        // With no tagged camera present, an enabled untagged one serves as the main camera.
        Assert.Same(plain, Camera.Main);
        var main = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Same(plain, Camera.Main);
        main.Enabled = true;
        main.SceneObject.SetActive(false);
        Assert.Same(plain, Camera.Main);
        SceneObject.Destroy(plain.SceneObject);
        // The tagged camera is still enabled but its object is inactive, so it does not qualify.
        // The destroyed one must drop out at once, as no step runs in between.
        Assert.Null(Camera.Main);
    }
}
