/*
 * Drives a camera that moves along a row of waypoints, by direct calls and by the left arrow key.
 * Build lays the points 10 m apart along X and sets the two offsets, and each test then reads the
 * waypoint indices, the offsets or the camera's position. Only the tests that need frames step the
 * runtime: index and offset changes are visible straight after the call, while motion and key
 * presses need steps.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.attractions;

/// <summary>The waypoint camera: clamped viewpoint changes, the saved offsets, and its smooth approach.</summary>
public sealed class SlidedTests
{
    static Slided Build(HeadlessRuntime rt, int count = 5)
    {
        Slided cam = null!;
        rt.Build(() =>
        {
            var points = new SceneObject[count];
            for (int i = 0; i < count; i++)
            {
                points[i] = new SceneObject("Waypoint" + i);
                points[i].Transform.Position = new Vector3(i * 10f, 2f, 0);
            }
            var o = new SceneObject("SlideCamera");
            cam = o.AddComponent<Slided>();
            // Waypoint i stands at (10i, 2, 0), so the last valid index is count - 1, which is 4
            // by default.
            cam.waypoints = points;
            cam.slidepivot = new SceneObject("Pivot");
            // Set inside the build callback, these count as the offsets of creation that Set3DView
            // must bring back; values assigned after Build do not.
            cam.decalX = 1.5f;
            cam.decalY = 0.5f;
        });
        return cam;
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(99, 4)]
    [InlineData(2, 2)]
    [InlineData(4, 4)]
    public void A_viewpoint_number_is_clamped_to_the_waypoints(int asked, int reached)
    {
        using var rt = HeadlessRuntime.Start();
        var cam = Build(rt);
        // Leaves index 0 first, so the previous waypoint has a value of 1 that the second call
        // must record, even when the number asked for is clamped.
        cam.GoToSlideNumber(1);
        cam.GoToSlideNumber(asked);
        Assert.Equal(reached, cam.currentWaypoint);
        Assert.Equal(1, cam.previoustWaypoint);
    }

    [Fact]
    public void Next_and_previous_stop_at_the_ends_and_the_arrow_keys_step()
    {
        using var rt = HeadlessRuntime.Start();
        var cam = Build(rt, 3);
        cam.GoToPrevSlide();
        Assert.Equal(0, cam.currentWaypoint);
        for (int i = 0; i < 5; i++) cam.GoToNextSlide();
        Assert.Equal(2, cam.currentWaypoint);
        rt.Input.Press(Key.LeftArrow);
        rt.Step();
        // Releasing the key and stepping again must not move the index: one press is one step,
        // from 2 to 1.
        rt.Input.Release(Key.LeftArrow);
        rt.Step();
        Assert.Equal(1, cam.currentWaypoint);
    }

    [Fact]
    public void Set3DView_restores_the_offsets_of_creation_not_later_ones()
    {
        using var rt = HeadlessRuntime.Start();
        var cam = Build(rt);
        cam.decalX = 7f;
        cam.decalY = 8f;
        cam.Reset3DView();
        Assert.Equal((0f, 0f), (cam.decalX, cam.decalY));
        cam.Set3DView();
        Assert.Equal((1.5f, 0.5f), (cam.decalX, cam.decalY));
    }

    [Fact]
    public void The_camera_eases_towards_the_next_viewpoint_without_overshooting()
    {
        using var rt = HeadlessRuntime.Start();
        var cam = Build(rt);
        rt.Step(1f / 60f);
        var start = cam.Transform.Position;
        // Waypoint 0 at (0, 2, 0) plus the offsets 1.5 and 0.5 gives X 1.5 and Y 2.5.
        Assert.True(Vector3.Distance(start, new Vector3(1.5f, 2.5f, 0.9f)) < 1e-3f, $"the camera starts at {start}");
        cam.GoToNextSlide();
        var goal = new Vector3(11.5f, 2.5f, 0.9f);
        // Start and goal are 10 m apart, so last / 10 further down is the share of the way still
        // left: 6 m left means 40% covered.
        float last = Vector3.Distance(start, goal);
        for (int i = 0; i < 60; i++)
        {
            rt.Step(1f / 60f);
            float d = Vector3.Distance(cam.Transform.Position, goal);
            Assert.True(d < last, "the camera stopped or went back");
            Assert.True(cam.Transform.Position.X <= goal.X);
            last = d;
        }
        // The default smoothing covers about 40% of the way in 60 frames.
        Assert.InRange(1f - last / 10f, 0.36f, 0.44f);
        // It looks at the pivot, which heads for the waypoint itself.
        var toPivot = Vector3.Normalize(cam.slidepivot!.Transform.Position - cam.Transform.Position);
        // A dot product above 0.999 allows less than about 2.6 degrees between the view direction
        // and the pivot.
        Assert.True(Vector3.Dot(toPivot, cam.Transform.Forward) > 0.999f);
    }
}
