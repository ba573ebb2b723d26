/*
 * Runs two kinds of checkpoint course by moving a kinematic body into trigger volumes. In the boat
 * course, CheckPoints counts down as "Boat" colliders enter ChkPt buoys in any order. In the
 * sequential course, CheckpointController shows one Checkpoint at a time, aims the arrow at it and
 * completes the level when its listed objects are inactive. The two build methods wire a course
 * inside a gameplay fixture and step one frame, so the course has started before a test moves
 * anything. Completion is read from the win panel and the stored cash.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.missions;

/// <summary>The boat course and the sequential course, passed by moving bodies through real trigger volumes.</summary>
public sealed class CheckpointCourseTests
{
    const float Frame = 0.02f;
    static readonly AudioClip Ding = AudioClip.FromSamples("ding", new float[22050], 22050, 1);   // one second

    static SceneObject Volume(string name, Vector3 at, SceneObject? parent = null) => TriggerKit.Volume(name, at, new Vector3(3f), parent);

    /// <summary>A kinematic body with one collider per tag given.</summary>
    static SceneObject Mover(Vector3 at, params string[] tags)
    {
        // The first tag goes on the body's own object and each further tag on a child with its own
        // collider. One mover can thus enter a volume with several colliders at once, which the
        // two-"Boat" case relies on.
        var o = new SceneObject("mover");
        o.Transform.Position = at;
        var body = o.AddComponent<Rigidbody>();
        // Kinematic, so forces do not push it and its place is decided by the test's moves.
        body.IsKinematic = true;
        for (int i = 0; i < tags.Length; i++)
        {
            var part = i == 0 ? o : new SceneObject("part" + i, o);
            part.Tag = tags[i];
            part.AddComponent<SphereCollider>().Radius = 0.4f;
        }
        return o;
    }

    static void MoveTo(HeadlessRuntime rt, SceneObject o, Vector3 at) => TriggerKit.MoveTo(rt, o, at);

    /// <summary>
    /// The template sits under an inactive holder, so it is not active in the scene although its
    /// own flag is on. A copy made outside the holder shows at once, and its missing parent tells
    /// it apart from the template.
    /// </summary>
    static SceneObject Coin()
    {
        var holder = new SceneObject("Templates");
        holder.SetActive(false);
        return new SceneObject("CoinBurst", holder);
    }

    sealed class BoatCourse
    {
        public GameplayFixture F = null!;
        public CheckPoints Course = null!;
        public readonly List<ChkPt> Buoys = new();
        public SceneObject Boat = null!;
    }

    /// <summary>
    /// Buoys stand 10 units apart along the x axis, and the boat waits at (-20, 0, 30), clear of
    /// them all. The checkpoints array has to be filled before the step at the end, since the
    /// course takes its count from it.
    /// </summary>
    static BoatCourse BuildBoatCourse(HeadlessRuntime rt, int buoys, params string[] boatTags)
    {
        var c = new BoatCourse();
        c.F = GameplayFixture.Build(rt, f =>
        {
            var coin = Coin();
            c.Course = new SceneObject("Course").AddComponent<CheckPoints>();
            var list = new List<SceneObject>();
            for (int i = 0; i < buoys; i++)
            {
                var b = Volume("Buoy" + i, new Vector3(i * 10, 0, 0), c.Course.SceneObject);
                var source = b.AddComponent<AudioSource>();
                // Keeps the source silent at start, so any sound heard in a test comes from a
                // pass.
                source.PlayOnAwake = false;
                var chk = b.AddComponent<ChkPt>();
                chk.comp = c.Course;
                chk.audioClip = Ding;
                chk.coinParticle = coin;
                c.Buoys.Add(chk);
                list.Add(b);
            }
            c.Course.checkpoints = [.. list];
            c.Boat = Mover(new Vector3(-20, 0, 30), boatTags);
        });
        rt.Step(Frame);
        return c;
    }

    [Fact]
    public void Four_buoys_complete_the_course_on_the_fourth_pass_and_only_once()
    {
        using var rt = HeadlessRuntime.Start();
        var c = BuildBoatCourse(rt, 4, "Boat");
        Assert.Equal(4, c.Course.checkPoint_Count);
        // Out of order on purpose, because this course does not care which buoy comes first. The
        // boat goes back to its waiting place after each pass, so every pass is a separate entry.
        // Three passes take the count from 4 to 1.
        foreach (int i in new[] { 2, 0, 3 })
        {
            MoveTo(rt, c.Boat, c.Buoys[i].Transform.Position);
            MoveTo(rt, c.Boat, new Vector3(-20, 0, 30));
        }
        Assert.Equal(1, c.Course.checkPoint_Count);
        Assert.False(c.F.Game.winPanel!.ActiveSelf);
        // Passed buoys are gone; the rest wait.
        Assert.Equal(new[] { false, true, false, false }, c.Buoys.Select(b => b.SceneObject.ActiveSelf));
        MoveTo(rt, c.Boat, c.Buoys[1].Transform.Position);
        rt.Step(Frame);
        Assert.True(c.F.Game.winPanel.ActiveSelf);
        // The fourth pass brings the count to 0, and completion moves it on to -1. It no longer
        // reads 0 after that, so the course does not complete again.
        Assert.Equal(-1, c.Course.checkPoint_Count);
        rt.Run(1f, Frame);
        Assert.Equal(350, ProgressManager.CashPref);
    }

    [Fact]
    public void A_course_without_buoys_completes_on_its_first_frame()
    {
        using var rt = HeadlessRuntime.Start();
        // With no buoys the count starts at 0, so the frame stepped inside the build method
        // already completes the course and leaves -1.
        var c = BuildBoatCourse(rt, 0, "Boat");
        Assert.True(c.F.Game.winPanel!.ActiveSelf);
        Assert.Equal(-1, c.Course.checkPoint_Count);
        rt.Run(0.5f, Frame);
        Assert.Equal(350, ProgressManager.CashPref);
    }

    [Theory]
    [InlineData(new[] { "Boat" }, 1)]
    [InlineData(new[] { "Boat", "Boat" }, 2)]   // the course counts colliders: a boat must carry exactly one "Boat" collider
    [InlineData(new[] { "Car" }, 0)]
    [InlineData(new[] { "boat" }, 0)]
    public void Each_Boat_collider_entering_counts_and_no_other_tag_does(string[] tags, int counted)
    {
        using var rt = HeadlessRuntime.Start();
        var c = BuildBoatCourse(rt, 3, tags);
        MoveTo(rt, c.Boat, c.Buoys[1].Transform.Position);
        // Two "Boat" colliders on one boat take 2 off a single buoy, leaving 3 - 2 = 1 although
        // two buoys are still unpassed. Tags are compared with case, so "boat" counts nothing.
        Assert.Equal(3 - counted, c.Course.checkPoint_Count);
        Assert.Equal(counted == 0, c.Buoys[1].SceneObject.ActiveSelf);
        // The search is reduced to 0 or 1, burst present or not, so two colliders may leave more
        // than one burst. Asking for no parent leaves out the template, which sits under its
        // holder.
        Assert.Equal(counted == 0 ? 0 : 1, SceneObject.FindAll<Transform>().Count(t => t.Name == "CoinBurst" && t.Parent == null) > 0 ? 1 : 0);
    }

    [Fact]
    public void The_pass_sound_is_heard_to_its_end_though_the_buoy_switches_off_at_once()
    {
        using var rt = HeadlessRuntime.Start();
        var c = BuildBoatCourse(rt, 1, "Boat");
        var buoy = c.Buoys[0];
        MoveTo(rt, c.Boat, buoy.Transform.Position);
        Assert.False(buoy.SceneObject.ActiveSelf);
        // Looks for any playing source instead of the buoy's own. The buoy is already inactive, so
        // the sound must come from a separate object.
        AudioSource? Playing() => SceneObject.FindAll<AudioSource>().FirstOrDefault(s => s.IsPlaying);
        Assert.NotNull(Playing());
        rt.Run(0.9f, Frame);
        Assert.NotNull(Playing());
        // Brings the total to 1.2 s, past the end of the one-second clip. At 0.9 s it still had to
        // be playing.
        rt.Run(0.3f, Frame);
        Assert.Null(Playing());
        // And the sound's own source is gone with it.
        Assert.DoesNotContain(SceneObject.FindAll<AudioSource>(true), s => s.SceneObject.Name == "Buoy0Sound");
    }

    [Fact]
    public void The_coin_burst_shows_at_the_buoy_and_goes_after_a_second()
    {
        using var rt = HeadlessRuntime.Start();
        var c = BuildBoatCourse(rt, 2, "Boat");
        MoveTo(rt, c.Boat, c.Buoys[1].Transform.Position);
        // Kept in a local while the burst is alive, so the same object can be checked for
        // destruction once its second is over.
        var burst = c.Buoys[1].temp!;
        Assert.True(burst.ActiveInHierarchy);
        Assert.Equal(c.Buoys[1].Transform.Position, burst.Transform.Position);
        rt.Run(1.1f, Frame);
        Assert.True(burst.IsDestroyed);
    }

    sealed class Sequence
    {
        public GameplayFixture F = null!;
        public CheckpointController Course = null!;
        public LookAtTargetController Arrow = null!;
        public readonly List<Checkpoint> Points = new();
        public SceneObject Mover = null!;
    }

    /// <summary>
    /// CheckpointsList sets the order of the course, while CheckpointSceneObjects is the separate
    /// list whose inactive members decide completion. The arrow stands off to one side at (0, 0,
    /// -20).
    /// </summary>
    static Sequence BuildSequence(HeadlessRuntime rt, int points, string tag = "Car")
    {
        var s = new Sequence();
        s.F = GameplayFixture.Build(rt, f =>
        {
            var coin = Coin();
            s.Course = new SceneObject("Course").AddComponent<CheckpointController>();
            for (int i = 0; i < points; i++)
            {
                var p = Volume("Checkpoint" + i, new Vector3(i * 10, 0, 0), s.Course.SceneObject).AddComponent<Checkpoint>();
                p.coinParticle = coin;
                // Raises the coin burst above its checkpoint: for the one at the origin it appears
                // at (0, 2, 0).
                p.offSet = new Vector3(0, 2, 0);
                s.Points.Add(p);
            }
            s.Arrow = new SceneObject("Arrow").AddComponent<LookAtTargetController>();
            s.Arrow.Transform.Position = new Vector3(0, 0, -20);
            s.Course.CheckpointsList = [.. s.Points];
            s.Course.Arrow = s.Arrow;
            // The arrow and the last three checkpoints: all four are gone only once the course is run.
            s.Course.CheckpointSceneObjects = [s.Arrow.SceneObject, .. s.Points.TakeLast(3).Select(p => p.SceneObject)];
            s.Mover = Mover(new Vector3(-20, 0, 30), tag);
        });
        rt.Step(Frame);
        return s;
    }

    [Fact]
    public void Only_the_current_checkpoint_shows_and_passing_it_shows_the_next_and_turns_the_arrow()
    {
        using var rt = HeadlessRuntime.Start();
        var s = BuildSequence(rt, 3);
        // The first frame has already activated checkpoint 0 and pointed the arrow at it.
        Assert.Equal(new[] { true, false, false }, s.Points.Select(p => p.SceneObject.ActiveSelf));
        Assert.Same(s.Points[0].Transform, s.Arrow.Target);

        MoveTo(rt, s.Mover, s.Points[0].Transform.Position);
        Assert.Equal(new[] { false, true, false }, s.Points.Select(p => p.SceneObject.ActiveSelf));
        Assert.Same(s.Points[1].Transform, s.Arrow.Target);
        Assert.Equal(1, s.Course.CheckpointId);
        Assert.Equal(new Vector3(0, 2, 0), s.Points[0].temp!.Transform.Position);
        Assert.Contains(rt.Logs, l => l.Text == "Activate");
        // A passed checkpoint lets go of its callback. The last one is checked too, as it has no
        // successor to activate.
        Assert.Null(s.Points[0].CheckpointActivated);

        MoveTo(rt, s.Mover, s.Points[1].Transform.Position);
        MoveTo(rt, s.Mover, s.Points[2].Transform.Position);
        Assert.All(s.Points, p => Assert.False(p.SceneObject.ActiveSelf));
        // After the last checkpoint there is nothing left to point at, and the arrow is switched
        // off. Completion depends on this.
        Assert.False(s.Arrow.SceneObject.ActiveSelf);
        Assert.Null(s.Points[2].CheckpointActivated);
    }

    /// <summary>
    /// Unlike the boat course, this one has no tag filter.
    /// </summary>
    [Theory]
    [InlineData("Untagged")]
    [InlineData("Player")]
    [InlineData("Boat")]
    public void Any_collider_entering_the_current_checkpoint_passes_it(string tag)
    {
        using var rt = HeadlessRuntime.Start();
        var s = BuildSequence(rt, 2, tag);
        MoveTo(rt, s.Mover, s.Points[0].Transform.Position);
        Assert.Equal(1, s.Course.CheckpointId);
    }

    [Fact]
    public void Running_the_course_completes_the_level_once_when_its_four_listed_objects_are_inactive()
    {
        using var rt = HeadlessRuntime.Start();
        // With five points the list holds the arrow and checkpoints 2, 3 and 4. At the start those
        // three are already inactive because they are not current yet, so the arrow alone holds
        // completion back. After checkpoint 3 is passed, 2 and 3 are off while 4 and the arrow
        // show, which gives a count of 2.
        var s = BuildSequence(rt, 5);
        for (int i = 0; i < 4; i++)
        {
            MoveTo(rt, s.Mover, s.Points[i].Transform.Position);
            Assert.False(s.F.Game.winPanel!.ActiveSelf, $"completed after checkpoint {i}");
        }
        // The arrow and the current checkpoint still show.
        Assert.Equal(2, s.Course.count);
        MoveTo(rt, s.Mover, s.Points[4].Transform.Position);
        Assert.True(s.F.Game.winPanel!.ActiveSelf);
        Assert.Equal(4, s.Course.count);
        rt.Run(1f, Frame);
        Assert.Equal(350, ProgressManager.CashPref);
    }

    [Fact]
    public void An_empty_sequential_course_starts_nothing()
    {
        using var rt = HeadlessRuntime.Start();
        // With no points the completion list holds just the arrow. It stays on, so the course
        // neither starts nor completes.
        var s = BuildSequence(rt, 0);
        Assert.Null(s.Course.CurrentCheckpoint);
        Assert.True(s.Arrow.SceneObject.ActiveSelf);
        Assert.Empty(rt.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_arrow_turns_to_its_target_gradually_or_at_once(bool smooth)
    {
        using var rt = HeadlessRuntime.Start();
        LookAtTargetController arrow = null!;
        rt.Build(() =>
        {
            arrow = new SceneObject("Arrow").AddComponent<LookAtTargetController>();
            arrow.smooth = smooth;
            var target = new SceneObject("Target");
            // Along +X from an arrow at the origin, which is a yaw of 90 degrees.
            target.Transform.Position = new Vector3(10, 0, 0);
            arrow.Target = target.Transform;
        });
        // The range below depends on this frame length: a tenth of 90 degrees is 9. At the class's
        // 0.02 s frame the share would be 0.12, or 10.8 degrees, and the smooth case would miss
        // its range.
        rt.Step(1f / 60f);
        float turned = arrow.Transform.EulerAngles.Y;
        if (smooth)
        {
            // A tenth of the way (Δt × damping) on the first frame, then on towards the target.
            Assert.InRange(turned, 8f, 10f);
            rt.Run(2f, 1f / 60f);
        }
        Assert.Equal(90f, arrow.Transform.EulerAngles.Y, 1);
    }
}
