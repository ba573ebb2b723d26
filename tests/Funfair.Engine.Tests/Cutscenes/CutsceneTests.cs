/*
 * Checks cutscenes from the asset's tracks to the player that runs them: activation, camera,
 * events, animator and clip tracks. Most tests share one small scene made by Build, start it with
 * Play and step the runtime by hand. The first frame shows time zero, so the player's clock is one
 * frame behind the time stepped. Listeners count how often events and the end signal run, which
 * shows what was played, skipped or repeated.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Engine.Tests.Cutscenes;

public class CutsceneTests
{
    sealed class Scene
    {
        public CutscenePlayer Player = null!;
        public SceneObject Actor = null!, Ender = null!;
        public Transform Camera = null!;
        public CutsceneAsset Asset = null!;
        /// <summary>
        /// Counters raised by the listeners added in Build: the two events and the player's end
        /// signal. Counts instead of flags let a test catch a second call.
        /// </summary>
        public int Early, Late, Stopped;
    }

    /// <summary>A 3 s cutscene: an actor on from 1 s to 2 s, an object on until the end, events at 0.5 s and 2.95 s, a camera moving along X.</summary>
    static Scene Build(HeadlessRuntime rt)
    {
        var s = new Scene();
        rt.Build(() =>
        {
            s.Actor = new SceneObject("actor");
            s.Ender = new SceneObject("ender");
            s.Camera = new SceneObject("cutscene camera").Transform;
            s.Asset = new CutsceneAsset("intro", 3);
            s.Asset.AddActivation(s.Actor, 1, 2);
            s.Asset.AddActivation(s.Ender, 0, 3);
            // Camera and target both move 10 units along X in 2 s, so the view keeps pointing
            // along +Z. After the last key the camera holds its place for the remaining second.
            s.Asset.AddCameraPath(s.Camera)
                .KeyLookAt(0, new Vector3(0, 2, 0), new Vector3(0, 2, 10))
                .KeyLookAt(2, new Vector3(10, 2, 0), new Vector3(10, 2, 10));
            var events = s.Asset.AddEvents();
            events.At(0.5).AddListener(() => s.Early++);
            // Lies within the last frame of 0.05 s or 0.1 s, so it is lost if the player ends
            // without running the events it passed.
            events.At(2.95).AddListener(() => s.Late++);
            s.Player = new SceneObject("director").AddComponent<CutscenePlayer>();
            s.Player.Stopped.AddListener(() => s.Stopped++);
        });
        return s;
    }

    [Fact]
    public void Duration_is_set_or_covers_the_tracks()
    {
        using var rt = HeadlessRuntime.Start();
        var s = Build(rt);
        Assert.Equal(3.0, s.Asset.Duration);
        // Without a given length the asset lasts until its latest track ends, here 4.5 s from the
        // activation, as the event at 2 s is earlier.
        var open = new CutsceneAsset("open");
        open.AddActivation(s.Actor, 0, 4.5);
        open.AddEvents().At(2);
        Assert.Equal(4.5, open.Duration);
        s.Player.Play(open);
        Assert.Equal(4.5, s.Player.Duration);
        Assert.Same(open, s.Player.Asset);
        Assert.True(s.Player.IsPlaying);
    }

    [Theory]
    [InlineData(0.5, false, true)]
    [InlineData(1.5, true, true)]
    [InlineData(2.5, false, true)]
    public void Activation_tracks_switch_objects_at_their_times(double at, bool actor, bool ender)
    {
        using var rt = HeadlessRuntime.Start();
        var s = Build(rt);
        s.Player.Play(s.Asset);
        rt.Step(0.05f); // the start
        // 0.5 s makes 10 frames after the start frame. Rounding matters because a quotient just
        // below a whole number would otherwise lose a frame.
        int frames = (int)Math.Round(at / 0.05);
        for (int i = 0; i < frames; i++) rt.Step(0.05f);
        Assert.Equal(at, s.Player.Time, 3);
        Assert.Equal(actor, s.Actor.ActiveSelf);
        Assert.Equal(ender, s.Ender.ActiveSelf);
    }

    [Fact]
    public void At_the_end_objects_keep_their_end_state_events_ran_once_and_stopped_runs()
    {
        using var rt = HeadlessRuntime.Start();
        var s = Build(rt);
        s.Player.Play(s.Asset);
        // Half a second more than the cutscene needs. The clock must stop at exactly 3.0 and not
        // run on with the frames.
        rt.Run(3.5f, 0.05f);
        Assert.False(s.Player.IsPlaying);
        Assert.Equal(3.0, s.Player.Time);
        Assert.False(s.Actor.ActiveSelf);
        Assert.False(s.Ender.ActiveSelf); // a cutscene can end by switching an object off
        Assert.Equal(1, s.Early);
        Assert.Equal(1, s.Late);
        Assert.Equal(1, s.Stopped);
        // Frames after the end must neither signal it again nor bring the objects back.
        rt.Run(1f);
        Assert.Equal(1, s.Stopped);
        Assert.False(s.Ender.ActiveSelf);
    }

    [Theory]
    [InlineData(0.1f, 1)]   // one frame as long as what is left reaches the end
    [InlineData(0.05f, 2)]
    public void Setting_time_near_the_end_plays_the_rest_and_ends(float frame, int framesToEnd)
    {
        using var rt = HeadlessRuntime.Start();
        var s = Build(rt);
        s.Player.Play(s.Asset);
        rt.Step(0.05f);
        rt.Step(0.05f);
        // The clock jumps from 0.05 s to 2.9 s. The event at 0.5 s lies in the skipped part and
        // must not run, while the one at 2.95 s is still ahead.
        s.Player.Time = s.Player.Duration - 0.1;
        // All frames but the last must leave the player running: with 0.05 s the first one reaches
        // 2.95 s and the second ends it.
        for (int i = 0; i < framesToEnd - 1; i++)
        {
            rt.Step(frame);
            Assert.True(s.Player.IsPlaying);
        }
        rt.Step(frame);
        Assert.False(s.Player.IsPlaying);
        Assert.Equal(1, s.Stopped);
        Assert.False(s.Ender.ActiveSelf);
        Assert.Equal(0, s.Early); // jumped over
        Assert.Equal(1, s.Late);  // still in the part that played
    }

    [Fact]
    public void The_camera_path_moves_and_turns_the_camera()
    {
        using var rt = HeadlessRuntime.Start();
        var s = Build(rt);
        s.Player.Play(s.Asset);
        rt.Step(0.1f);
        // Still at the first key, because the first frame shows time zero whatever its length.
        Assert.Equal(Vector3.UnitY * 2, s.Camera.Position);
        // Ten more frames make 1 s, half of the 2 s move, so X is 5.
        for (int i = 0; i < 10; i++) rt.Step(0.1f);
        Assert.Equal(5f, s.Camera.Position.X, 3);
        Assert.True(Vector3.Dot(s.Camera.Forward, Vector3.UnitZ) > 0.999f, $"looks along +Z: {s.Camera.Forward}");
        // Reaches about 2.5 s, past the last camera key but before the end of the cutscene.
        rt.Run(1.5f, 0.1f);
        Assert.Equal(10f, s.Camera.Position.X, 3);
    }

    [Fact]
    public void Paused_or_zero_time_scale_stands_still_and_stop_ends_playback()
    {
        using var rt = HeadlessRuntime.Start();
        var s = Build(rt);
        s.Player.Play(s.Asset);
        rt.Run(1f, 0.1f);
        double t = s.Player.Time;
        s.Player.Pause();
        rt.Run(1f, 0.1f);
        // Compared exactly: a paused clock may not drift at all.
        Assert.Equal(t, s.Player.Time);
        s.Player.Resume();
        GameTime.TimeScale = 0f;
        rt.Run(1f, 0.1f);
        Assert.Equal(t, s.Player.Time);
        // The scale is global, so it is put back before the next step, which must then advance the
        // clock by one frame without catching up on the time that stood still.
        GameTime.TimeScale = 1f;
        rt.Step(0.1f);
        Assert.Equal(t + 0.1, s.Player.Time, 4);
        s.Player.Stop();
        Assert.False(s.Player.IsPlaying);
        // Stopping by hand signals the end just as running out does.
        Assert.Equal(1, s.Stopped);
    }

    [Fact]
    public void Animator_and_clip_tracks_start_their_animations_at_their_times()
    {
        using var rt = HeadlessRuntime.Start();
        var controller = new AnimatorController("parents");
        // The animator begins in the first state added, so "Idle" is current until the track plays
        // "Wave" at 1 s.
        controller.AddState("Idle");
        controller.AddState("Wave");
        var hop = new AnimationClip("hop") { KeyInterpolation = CurveInterpolation.Linear };
        hop.KeyPosition("", 0f, Vector3.Zero).KeyPosition("", 1f, new Vector3(0, 1, 0));
        Animator parent = null!;
        Transform ball = null!;
        CutscenePlayer player = null!;
        var asset = new CutsceneAsset("meet", 3);
        rt.Build(() =>
        {
            parent = new SceneObject("parent").AddComponent<Animator>();
            parent.Controller = controller;
            ball = new SceneObject("ball").Transform;
            player = new SceneObject("director").AddComponent<CutscenePlayer>();
        });
        // The tracks take the scene objects themselves, so they can be added only after Build has
        // created those.
        asset.AddAnimator(parent).Play(1, "Wave");
        asset.AddClip(ball, hop, 1.5);
        player.Play(asset);
        rt.Run(1f, 0.1f); // the start, then 0.9 s
        Assert.Equal(0.9, player.Time, 4);
        Assert.Equal("Idle", parent.GetCurrentState().Name);
        Assert.Equal(0f, ball.Position.Y);
        // The clock reaches 2.0 s. The hop began at 1.5 s and rises one unit a second, so the ball
        // is at 0.5.
        rt.Run(1.1f, 0.1f);
        Assert.Equal(2.0, player.Time, 4);
        Assert.Equal("Wave", parent.GetCurrentState().Name);
        Assert.Equal(0.5f, ball.Position.Y, 3);
    }
}
