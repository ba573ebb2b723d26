/*
 * Checks that running cameras, arrow, shake and countdown allocate no memory in frames where the
 * shown text stays the same. Each test builds a gameplay scene, runs it far enough for first-time
 * work to be over, and measures a stretch of further frames. The first measures shortly before the
 * countdown ends, the second after it has run out.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.vehicles;

public class SteadyFrameAllocationTests
{
    [Fact]
    public void Cameras_arrow_shake_and_countdown_allocate_nothing_in_steady_frames()
    {
        using var rt = HeadlessRuntime.Start();
        Label clock = null!;
        CameraControl orbit = null!, follow = null!;
        var f = GameplayFixture.Build(rt, g =>
        {
            var goal = new SceneObject("Goal").Transform;
            goal.Position = new Vector3(0, 0, 40);
            g.Game.arrowTargetToFollow = goal;
            new SceneObject("Arrow").AddComponent<TargetFollow>();
            new SceneObject("Pointer").AddComponent<InputOutput>();
            var car = new SceneObject("Car").Transform;
            var cam = new SceneObject("VehicleCamera");
            cam.AddComponent<Camera>();
            orbit = cam.AddComponent<CameraControl>();
            orbit.target = car;
            follow = new SceneObject("FollowCamera").AddComponent<CameraControl>();
            follow.target = car;
            new SceneObject("Shaky").AddComponent<CameraShake>();
            clock = new SceneObject("Clock").AddComponent<Label>();
            var timer = new SceneObject("Timer").AddComponent<Timer>();
            timer.countText = clock;
            timer.textObject = clock.SceneObject;
        });
        rt.Step(0.02f);
        // Switched after the first step; the other camera stays in orbit mode, so both ways of
        // moving are measured together.
        follow.isFollow = true;
        // Into the blinking last seconds, so every branch of the countdown runs.
        rt.Run(285f, 0.25f);
        var pointer = new Vector2(600, 300);
        // Moves the pointer during the warm-up as well, so the orbit code has run before it is
        // measured.
        for (int i = 0; i < 30; i++) { pointer.X += 3; rt.Input.MovePointer(pointer); rt.Step(1f / 60f); }

        // Between two changes of the shown second nothing is built.
        string shown = clock.Text;
        while (clock.Text == shown) rt.Step(1f / 60f);
        // The least of three windows of 15 frames (all before the next change), so a one-off of the runtime
        // on a busy machine is not counted.
        Assert.Equal(0, HeadlessRuntime.LeastAllocated(() =>
        {
            // Three windows of 15 frames last 0.75 s. The wait above ended just after a text
            // change, so they fit before the next one, a second later.
            for (int i = 0; i < 15; i++) { pointer.X += 3; rt.Input.MovePointer(pointer); rt.Step(1f / 60f); }
        }));
        // Confirms that the measured frames still belonged to a running countdown of 300 s and not
        // to the state after it.
        Assert.False(f.Game.losePanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // paused behind the lose panel the minutes still fall every frame
    public void A_countdown_that_has_run_out_allocates_nothing_per_frame(float timeScale)
    {
        using var rt = HeadlessRuntime.Start();
        Label clock = null!;
        Timer timer = null!;
        var f = GameplayFixture.Build(rt, g =>
        {
            clock = new SceneObject("Clock").AddComponent<Label>();
            timer = new SceneObject("Timer").AddComponent<Timer>();
            timer.countText = clock;
            timer.textObject = clock.SceneObject;
        });
        // One second past the 300 s of the countdown, so the lose panel is open before measuring
        // begins.
        rt.Run(301f, 0.25f);
        Assert.True(f.Game.losePanel!.ActiveSelf);
        // Set only now, because a scale of 0 from the start would keep the countdown from running
        // out.
        GameTime.TimeScale = timeScale;

        float minutes = timer.minTime;
        Assert.Equal(0, rt.AllocatedPerFrame(frames: 40, windows: 2));
        Assert.Equal("0:00", clock.Text);
        // Two windows of 40 frames are 80 frames, and each takes 1 from minTime even at time scale
        // 0, while the clock stays at 0:00. This also proves that the timer was running while
        // measured.
        Assert.Equal(minutes - 80f, timer.minTime);
    }
}
