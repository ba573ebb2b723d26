/*
 * Checks the animation side of the engine: curve evaluation, clips keyed by object path, the
 * ClipPlayer that applies them, and animated templates that are copied. The curve tests and the
 * path test evaluate values directly, while the others start a HeadlessRuntime, create objects
 * inside its Build callback and then advance frames by hand. Playback has to be started or left on
 * automatic before frames are stepped, and the first frame after a start shows time zero. Expected
 * poses therefore follow from the number of frames after that first one, times the frame length.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Engine.Tests.Animation;

public class CurveAndClipTests
{
    /// <summary>
    /// The keys span 2 s, and that is the period the wrap cases build on. Loop takes 3 s back to 1
    /// s, giving 10, and -0.5 s to 1.5 s, giving 5. PingPong runs backwards from 2 s to 4 s, so
    /// 3.75 s reads as 0.25 s and gives 2.5. Clamp holds the nearest end key, 0 on both sides.
    /// </summary>
    static Curve Triangle(CurveInterpolation interpolation, CurveWrap wrap)
    {
        var c = new Curve(interpolation, new Keyframe(0f, 0f), new Keyframe(1f, 10f), new Keyframe(2f, 0f)) { Wrap = wrap };
        return c;
    }

    [Theory]
    [InlineData(CurveInterpolation.Linear, CurveWrap.Clamp, 0.5f, 5f)]
    [InlineData(CurveInterpolation.Linear, CurveWrap.Clamp, 1.5f, 5f)]
    [InlineData(CurveInterpolation.Linear, CurveWrap.Clamp, -1f, 0f)]
    [InlineData(CurveInterpolation.Linear, CurveWrap.Clamp, 7f, 0f)]
    [InlineData(CurveInterpolation.Linear, CurveWrap.Loop, 2.5f, 5f)]
    [InlineData(CurveInterpolation.Linear, CurveWrap.Loop, 3f, 10f)]
    [InlineData(CurveInterpolation.Linear, CurveWrap.Loop, -0.5f, 5f)]
    [InlineData(CurveInterpolation.Linear, CurveWrap.PingPong, 2.5f, 5f)]
    [InlineData(CurveInterpolation.Linear, CurveWrap.PingPong, 3.75f, 2.5f)]
    [InlineData(CurveInterpolation.Constant, CurveWrap.Clamp, 0.99f, 0f)]
    [InlineData(CurveInterpolation.Constant, CurveWrap.Clamp, 1f, 10f)]
    // Hermite with tangents from the neighbours: 0 + 1/8 * slope 10 + 1/2 * 10 at the middle of the first segment.
    [InlineData(CurveInterpolation.Smooth, CurveWrap.Clamp, 0.5f, 6.25f)]
    [InlineData(CurveInterpolation.Smooth, CurveWrap.Clamp, 1f, 10f)]
    public void Curves_interpolate_and_wrap(CurveInterpolation interpolation, CurveWrap wrap, float time, float expected)
    {
        Assert.Equal(expected, Triangle(interpolation, wrap).Evaluate(time), 3);
    }

    [Fact]
    public void Smooth_curves_pass_through_keys_and_two_keys_stay_straight()
    {
        // With only two keys both tangents equal the slope between them, here (6 - 2) / 4 = 1, so
        // the smooth curve is the straight line and gives 2 + 1 = 3 at 1 s.
        var c = new Curve(CurveInterpolation.Smooth, new Keyframe(0f, 2f), new Keyframe(4f, 6f));
        Assert.Equal(3f, c.Evaluate(1f), 4);
        var ease = Curve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.True(ease.Evaluate(0.1f) < 0.1f, "an ease starts slowly");
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 4);
    }

    /// <summary>
    /// Builds car/body/wheel with the player on the root, which is why the clips name the wheel as
    /// "body/wheel", without "car". Automatic play is off so that nothing moves before the test
    /// calls Play. The test calls this from inside Build.
    /// </summary>
    static (SceneObject root, Transform wheel, ClipPlayer player) Car(AnimationClip clip)
    {
        var root = new SceneObject("car");
        var body = new SceneObject("body", root);
        var wheel = new SceneObject("wheel", body);
        var player = root.AddComponent<ClipPlayer>();
        player.PlayAutomatically = false;
        player.AddClip(clip, "drive");
        return (root, wheel.Transform, player);
    }

    [Fact]
    public void A_clip_moves_a_named_child_and_stops_on_its_last_pose()
    {
        using var rt = HeadlessRuntime.Start();
        var clip = new AnimationClip("drive") { KeyInterpolation = CurveInterpolation.Linear };
        // The position runs at 10 units a second, so Z divided by 10 is the clip time in seconds.
        // The active key at 0.75 s falls between two frames of 0.1 s, which keeps the checks
        // around it clear of rounding.
        clip.KeyPosition("body/wheel", 0f, Vector3.Zero).KeyPosition("body/wheel", 1f, new Vector3(0, 0, 10));
        clip.KeyActive("body", 0f, true).KeyActive("body", 0.75f, false);
        SceneObject root = null!; Transform wheel = null!; ClipPlayer player = null!;
        rt.Build(() => (root, wheel, player) = Car(clip));
        Assert.True(player.Play("drive"));

        rt.Step(0.1f); // the first frame shows the start
        Assert.Equal(0f, wheel.LocalPosition.Z, 4);
        // Five frames after the start frame make 0.5 s, half of the way to 10.
        for (int i = 0; i < 5; i++) rt.Step(0.1f);
        Assert.Equal(5f, wheel.LocalPosition.Z, 3);
        Assert.True(player.IsPlaying("drive"));
        Assert.True(wheel.Parent!.SceneObject.ActiveSelf);

        for (int i = 0; i < 3; i++) rt.Step(0.1f); // 0.8 s
        Assert.False(wheel.Parent!.SceneObject.ActiveSelf);
        // The clip has switched off the body, not the root that carries the player, so playback
        // goes on.
        Assert.True(player.IsPlaying());

        // This would bring the clock to 1.1 s, beyond the last key at 1 s. Playback ends, and the
        // wheel has to stay at 10 instead of returning to its start.
        for (int i = 0; i < 3; i++) rt.Step(0.1f); // past the end
        Assert.False(player.IsPlaying());
        Assert.False(player.IsPlaying("drive"));
        Assert.Equal(10f, wheel.LocalPosition.Z, 3);

        // A looping clip keeps going round.
        clip.Loop = true;
        player.Play("drive");
        // A Z of 5 means half a lap. The start frame is followed by 2.5 s of playback, two whole
        // laps and a half.
        rt.Run(2.55f, 0.1f);
        Assert.True(player.IsPlaying("drive"));
        Assert.Equal(5f, wheel.LocalPosition.Z, 2);
    }

    [Fact]
    public void Playing_a_clip_stops_the_other_and_the_default_clip_plays_without_a_name()
    {
        using var rt = HeadlessRuntime.Start();
        // The key methods return the clip itself, so the variable holds the finished clip and can
        // be compared by reference below.
        var a = new AnimationClip("a").KeyPosition("", 0f, Vector3.Zero).KeyPosition("", 1f, Vector3.UnitX);
        var b = new AnimationClip("b").KeyPosition("", 0f, Vector3.Zero).KeyPosition("", 1f, Vector3.UnitY);
        ClipPlayer player = null!;
        rt.Build(() =>
        {
            player = new SceneObject("prop").AddComponent<ClipPlayer>();
            player.PlayAutomatically = false;
            player.AddClip(a, "a");
            player.AddClip(b, "b");
        });
        // The first clip added becomes the default, and adding "b" later does not replace it. Play
        // without a name relies on this.
        Assert.Same(a, player.Clip);
        player.Play("b");
        rt.Step();
        Assert.True(player.IsPlaying("b"));
        Assert.True(player.Play());
        Assert.True(player.IsPlaying("a"));
        Assert.False(player.IsPlaying("b"));
        // An unknown name is reported by a false result and a logged warning, not by an exception.
        Assert.False(player.Play("missing"));
        Assert.Contains(rt.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("missing"));
        player.Stop();
        Assert.False(player.IsPlaying());
    }
}

public class AnimatedTemplateTests
{
    [Fact]
    public void Copies_of_an_animated_template_animate_themselves_not_the_template()
    {
        using var rt = HeadlessRuntime.Start();
        var rise = new AnimationClip("rise") { KeyInterpolation = CurveInterpolation.Linear };
        rise.KeyPosition("arm", 0f, Vector3.Zero).KeyPosition("arm", 1f, Vector3.UnitY);
        var controller = new AnimatorController("wave");
        controller.AddState("Rise", rise);
        SceneObject template = null!;
        rt.Build(() =>
        {
            // The inactive holder keeps the template from running while the template's own active
            // flag stays on, so copies made outside the holder are active and animate.
            var holder = new SceneObject("templates");
            holder.SetActive(false);
            template = new SceneObject("walker", holder);
            new SceneObject("arm", template);
            var anim = template.AddComponent<Animator>();
            anim.Controller = controller;
            // Set before copying, so each copy has to start with the value true. Changing it on
            // one copy afterwards must leave the other copy and the template alone.
            anim.SetBool("walk", true);
            // Automatic play is left at its default here and no test line calls Play, so the
            // turning of the copies checked below also shows that a copied player starts by
            // itself.
            var clips = template.AddComponent<ClipPlayer>();
            clips.AddClip(new AnimationClip("spin", ClipWrap.Loop).KeyEuler("", 0f, Vector3.Zero).KeyEuler("", 1f, new Vector3(0, 90, 0)));
        });
        var a = SceneObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var b = SceneObject.Instantiate(template, new Vector3(-5, 0, 0), Quaternion.Identity);
        b.GetComponent<Animator>()!.SetBool("walk", false);
        // The arm rises one unit a second, so about 0.5 is expected. The range of 0.1 either way
        // leaves room for the start frame and for blending into frames of 0.05 s.
        rt.Run(0.5f, 0.05f);
        Assert.InRange(a.Transform.Find("arm")!.LocalPosition.Y, 0.4f, 0.6f);
        Assert.InRange(b.Transform.Find("arm")!.LocalPosition.Y, 0.4f, 0.6f);
        Assert.Equal(0f, template.Transform.Find("arm")!.LocalPosition.Y);
        Assert.NotEqual(0f, a.Transform.LocalEulerAngles.Y);
        Assert.Equal(0f, template.Transform.LocalEulerAngles.Y);
        Assert.True(a.GetComponent<Animator>()!.GetBool("walk"));
        Assert.False(b.GetComponent<Animator>()!.GetBool("walk"));
        Assert.True(template.GetComponent<Animator>()!.GetBool("walk"));
    }

    [Fact]
    public void Key_along_path_moves_at_an_even_speed_facing_the_way_it_goes()
    {
        var clip = new AnimationClip("flume") { KeyInterpolation = CurveInterpolation.Linear };
        // The legs are 10 and 20 units long, 30 in all over 3 s, so the speed is 10 units a
        // second. The corner comes at 1 s, not at half time, and X reaches 10 at 2 s.
        clip.KeyAlongPath("", 3f, [Vector3.Zero, new Vector3(0, 0, 10), new Vector3(20, 0, 10)]);
        Assert.Equal(3f, clip.Length, 4);
        Assert.Equal(10f, clip.GetCurve("", ClipProperty.PositionZ)!.Evaluate(1f), 3);
        Assert.Equal(10f, clip.GetCurve("", ClipProperty.PositionX)!.Evaluate(2f), 3);
        // Turning +Z by the keyed rotation gives the facing direction: along the first leg (+Z) at
        // the start and along the last leg (+X) at the end. A dot product above 0.99 allows about
        // 8 degrees of error.
        var start = Vector3.Transform(Vector3.UnitZ, clip.RotationTracks[0].Evaluate(0f));
        var end = Vector3.Transform(Vector3.UnitZ, clip.RotationTracks[0].Evaluate(3f));
        Assert.True(Vector3.Dot(start, Vector3.UnitZ) > 0.99f);
        Assert.True(Vector3.Dot(end, Vector3.UnitX) > 0.99f);
    }
}
