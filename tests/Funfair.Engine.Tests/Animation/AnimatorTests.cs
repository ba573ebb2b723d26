/*
 * Tests how Animator plays controllers: transitions, cross-fades, parameters, layers, inverse
 * kinematics and memory use, plus ClipPlayer's first play of a clip. Each test starts a headless
 * runtime, builds objects inside it and then steps simulated time by hand, so results do not
 * depend on the real clock. The clips from At encode which state is showing, and for a slide how
 * far in it is, as the object's X position, so a test can read a blend straight off the transform.
 * Door, Make and IKProbe supply a shared controller, an animator and a callback recorder.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>A clip holding the object at x, or sliding from 0 to x over its length.</summary>
    static AnimationClip At(string name, float x, float length = 1f, bool slide = false)
    {
        var c = new AnimationClip(name) { KeyInterpolation = CurveInterpolation.Linear };
        // A held clip gets two equal keys, so it still spans its length. With linear keys, a slide
        // to 10 over 2 s is at 2.5 after 0.5 s.
        c.KeyPosition("", 0f, new Vector3(slide ? 0f : x, 0, 0)).KeyPosition("", length, new Vector3(x, 0, 0));
        c.KeyEuler("", 0f, new Vector3(0, 10f * x, 5f));
        return c;
    }

    /// <summary>
    /// Closed is added first and is where an animator starts. The two transitions mirror each other
    /// on one bool, so clearing it leads back. Slide has no transitions, so a test reaches it
    /// through Play or CrossFade.
    /// </summary>
    static AnimatorController Door()
    {
        var c = new AnimatorController("door").AddParameter("Door");
        var closed = c.AddState("Closed", At("closed", 0f));
        var open = c.AddState("Open", At("open", 2f));
        c.AddState("Slide", At("slide", 10f, 2f, slide: true));
        c.BaseLayer.AddTransition(closed, open).When("Door").WithDuration(0.2f);
        c.BaseLayer.AddTransition(open, closed).When("Door", false).WithDuration(0.2f);
        return c;
    }

    /// <summary>
    /// The animator leaves the Build callback through the captured local. A null controller is
    /// allowed, and a test can assign one later.
    /// </summary>
    static Animator Make(HeadlessRuntime rt, AnimatorController? controller)
    {
        Animator a = null!;
        rt.Build(() =>
        {
            a = new SceneObject("door").AddComponent<Animator>();
            a.Controller = controller;
        });
        return a;
    }

    [Fact]
    public void A_bool_parameter_drives_a_transition_that_blends_and_completes()
    {
        using var rt = HeadlessRuntime.Start();
        var a = Make(rt, Door());
        rt.Run(0.5f, 0.05f);
        Assert.Equal("Closed", a.GetCurrentState(0).Name);
        Assert.False(a.IsInTransition(0));

        a.SetBool("Door", true);
        rt.Step(0.05f);
        Assert.True(a.IsInTransition(0));
        Assert.Equal("Open", a.GetNextState(0).Name);
        rt.Step(0.05f);
        float mid = a.Transform.LocalPosition.X;
        // Two steps of 0.05 s into a 0.2 s blend from 0 to 2, X must lie clearly between the ends;
        // the wide range leaves the exact share open.
        Assert.InRange(mid, 0.1f, 1.9f);

        rt.Run(0.3f, 0.05f);
        Assert.False(a.IsInTransition(0));
        Assert.Equal("Open", a.GetCurrentState(0).Name);
        Assert.Equal(2f, a.Transform.LocalPosition.X, 4);

        a.SetBool("Door", false);
        rt.Run(0.5f, 0.05f);
        Assert.Equal("Closed", a.GetCurrentState(0).Name);
        Assert.Equal(0f, a.Transform.LocalPosition.X, 4);

        // A pose that holds still leaves the transform untouched, so readers can skip it.
        int version = a.Transform.Version;
        rt.Run(0.2f, 0.05f);
        Assert.Equal(version, a.Transform.Version);
    }

    [Fact]
    public void Cross_fade_runs_over_a_share_of_the_state_length_and_completes()
    {
        using var rt = HeadlessRuntime.Start();
        var a = Make(rt, Door());
        rt.Step(0.05f);
        a.CrossFade("Slide", 0.25f, 0, 0f); // a quarter of 2 s
        rt.Step(0.05f);
        Assert.True(a.IsInTransition(0));
        // The fade lasts 0.5 s. This brings the time since CrossFade to 0.45 s, still inside it,
        // and the next run brings it to 0.6 s, past its end. Slide has been playing all along, so
        // it ends near 0.6 / 2 = 0.3 of its length.
        rt.Run(0.4f, 0.05f);
        Assert.True(a.IsInTransition(0));
        rt.Run(0.15f, 0.05f);
        Assert.False(a.IsInTransition(0));
        Assert.Equal("Slide", a.GetCurrentState(0).Name);
        Assert.InRange(a.GetCurrentState(0).NormalizedTime, 0.24f, 0.31f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    public void Play_shows_a_state_at_a_normalised_time(float normalized, float x)
    {
        using var rt = HeadlessRuntime.Start();
        var a = Make(rt, Door());
        rt.Step();
        a.Play("Slide", 0, normalized);
        // This step shows the pose at the requested time without moving past it, which is why the
        // time read below still matches to four decimals.
        rt.Step();
        Assert.Equal("Slide", a.GetCurrentState(0).Name);
        Assert.Equal(normalized, a.GetCurrentState(0).NormalizedTime, 4);
        Assert.Equal(x, a.Transform.LocalPosition.X, 3);

        // Scrubbing: with the animator stopped, the pose stays where Play put it.
        a.Speed = 0f;
        rt.Run(0.5f);
        Assert.Equal(x, a.Transform.LocalPosition.X, 3);
        // No step runs between restoring the speed and reading the time, so only a restart by Play
        // could change it; a restart to zero would fail each case but the first.
        a.Speed = 1f;
        a.Play("Slide"); // already playing: carries on where it is
        Assert.Equal(normalized, a.GetCurrentState(0).NormalizedTime, 4);
    }

    [Fact]
    public void Parameters_outlive_a_missing_or_exchanged_controller()
    {
        using var rt = HeadlessRuntime.Start();
        var a = Make(rt, null);
        // No controller is there to declare these parameters, yet their values must be kept until
        // one arrives.
        a.SetBool("Door", true);
        a.SetBool("run", true);
        rt.Step();
        Assert.True(a.GetBool("Door"));
        // Reading a parameter that was never set gives false instead of throwing.
        Assert.False(a.GetBool("never set"));

        a.Controller = Door();
        Assert.True(a.GetBool("Door"));
        rt.Run(0.5f, 0.05f);
        Assert.Equal("Open", a.GetCurrentState(0).Name); // the kept parameter drives the new controller

        var walk = new AnimatorController("walk").AddParameter("run");
        walk.AddState("Idle", At("idle", 7f));
        a.Controller = walk;
        rt.Step();
        Assert.True(a.GetBool("run"));
        // The walk controller declares run but not Door, so a value must survive even a controller
        // that does not know its name.
        Assert.True(a.GetBool("Door"));
        Assert.Equal("Idle", a.GetCurrentState(0).Name);
        Assert.Equal(7f, a.Transform.LocalPosition.X, 4);
    }

    [Theory]
    [InlineData(false, 1f, 0.95f, 1.1f)]  // a clip played once leaves at its end
    [InlineData(true, 0.5f, 0.45f, 0.6f)] // a loop leaves when it passes the exit time
    public void Exit_time_transitions_wait_for_the_source_state(bool loop, float exit, float before, float after)
    {
        using var rt = HeadlessRuntime.Start();
        var c = new AnimatorController("lift");
        var open = c.AddState("Door_Open", At("open", 1f), loop: loop);
        var idle = c.AddState("Idle", At("idle", 3f));
        // The source clip is 1 s long, so an exit time of 0.5 falls at 0.5 s, and the checks after
        // 0.45 and 0.6 s lie on either side of it. A zero duration leaves no blend to wait out.
        c.BaseLayer.AddTransition(open, idle).WithExitTime(exit).WithDuration(0f);
        var a = Make(rt, c);
        rt.Step(0.05f);
        rt.Run(before, 0.05f);
        Assert.Equal("Door_Open", a.GetCurrentState().Name);
        rt.Run(after - before, 0.05f);
        Assert.Equal("Idle", a.GetCurrentState().Name);
    }

    [Fact]
    public void Any_state_transitions_leave_every_state_but_do_not_restart_their_own()
    {
        using var rt = HeadlessRuntime.Start();
        var c = new AnimatorController("elephant").AddParameter("eat");
        c.AddState("Walk", At("walk", 0f));
        c.AddState("Run", At("run", 1f));
        var eat = c.AddState("Eat", At("eat", 5f, 2f, slide: true));
        c.BaseLayer.AddAnyStateTransition(eat).When("eat").WithDuration(0f);
        var a = Make(rt, c);
        // Starting from Run, which is not the first state, shows that the transition does not
        // depend on the default state.
        a.Play("Run");
        rt.Step();
        a.SetBool("eat", true);
        rt.Step();
        Assert.Equal("Eat", a.GetCurrentState().Name);
        rt.Run(0.5f);
        // The parameter is still true, so the condition holds on each frame. Half a second into a
        // 2 s clip is about 0.25; restarts would keep the time near zero.
        Assert.InRange(a.GetCurrentState().NormalizedTime, 0.2f, 0.3f); // not restarted every frame
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1f, 4f)]
    public void Upper_layers_blend_by_their_weight(float weight, float x)
    {
        using var rt = HeadlessRuntime.Start();
        var c = new AnimatorController("elephant");
        c.AddState("Walk", At("walk", 0f));
        c.AddLayer("eat", 0f).AddState("Eat", At("eat", 4f));
        var a = Make(rt, c);
        // Before any step, the weight is already the 0 given to AddLayer.
        Assert.Equal(0f, a.GetLayerWeight(1));
        a.SetLayerWeight(1, weight);
        rt.Step();
        Assert.Equal(weight, a.GetLayerWeight(1));
        // The base layer holds X at 0 and the upper one at 4, so a weight of 0.5 gives 2.
        Assert.Equal(x, a.Transform.LocalPosition.X, 3);
    }

    sealed class IKProbe : Behaviour
    {
        public readonly List<int> Layers = new();
        public Transform? Goal;
        protected override void OnAnimatorIK(int layer)
        {
            // Recorded before the goal check, so a probe without a goal still counts its callbacks
            // but moves nothing.
            Layers.Add(layer);
            var anim = GetComponent<Animator>()!;
            if (Goal == null) return;
            anim.SetIKPosition(AvatarIKGoal.RightHand, Goal.Position);
            anim.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            anim.SetIKHintPosition(AvatarIKHint.RightElbow, new Vector3(0, 1, -5));
            anim.SetIKHintPositionWeight(AvatarIKHint.RightElbow, 1f);
        }
    }

    [Fact]
    public void On_animator_IK_runs_once_per_IK_layer_after_the_layers()
    {
        using var rt = HeadlessRuntime.Start();
        var c = new AnimatorController("rider");
        c.BaseLayer.IKPass = true;
        c.AddState("Sit", At("sit", 1f));
        c.AddLayer("face", 1f, ikPass: false);
        c.AddLayer("arms", 1f, ikPass: true);
        IKProbe probe = null!, childProbe = null!;
        rt.Build(() =>
        {
            var rider = new SceneObject("rider");
            rider.AddComponent<Animator>().Controller = c;
            probe = rider.AddComponent<IKProbe>();
            childProbe = new SceneObject("hat", rider).AddComponent<IKProbe>();
        });
        rt.Step();
        // Layer 1, face, has no IK pass and is left out. The probe on the child gets no callbacks,
        // because only components on the animator's own object are called.
        Assert.Equal([0, 2], probe.Layers);
        Assert.Empty(childProbe.Layers);
        rt.Step();
        Assert.Equal([0, 2, 0, 2], probe.Layers);
    }

    [Fact]
    public void Two_bone_IK_puts_the_hand_on_a_reachable_goal_with_the_elbow_towards_the_hint()
    {
        using var rt = HeadlessRuntime.Start();
        var c = new AnimatorController("rider");
        c.BaseLayer.IKPass = true;
        c.AddState("Sit");
        Transform hand = null!, elbow = null!, goal = null!;
        rt.Build(() =>
        {
            var rider = new SceneObject("rider");
            var upper = new SceneObject("RightUpperArm", rider);
            upper.Transform.LocalPosition = new Vector3(0, 1, 0);
            var lower = new SceneObject("RightLowerArm", upper);
            lower.Transform.LocalPosition = new Vector3(1, 0, 0);
            var h = new SceneObject("RightHand", lower);
            h.Transform.LocalPosition = new Vector3(1, 0, 0); // a straight arm along +X, 2 long
            hand = h.Transform;
            elbow = lower.Transform;
            var anim = rider.AddComponent<Animator>();
            anim.Controller = c;
            anim.Rig = new AvatarRig();
            goal = new SceneObject("handlebar").Transform;
            // From the shoulder at (0, 1, 0) the goal is about 1.37 away, within the arm's reach
            // of 2, so the elbow has to bend.
            goal.Position = new Vector3(1.2f, 1.3f, 0.6f);
            rider.AddComponent<IKProbe>().Goal = goal;
        });
        // The hand must be on the goal after each step, not just the first, so a solution that
        // drifts or jumps between frames fails.
        for (int i = 0; i < 3; i++)
        {
            rt.Step();
            Assert.True(Vector3.Distance(hand.Position, goal.Position) < 1e-3f, $"hand at {hand.Position}, goal at {goal.Position}");
        }
        Assert.Equal(1f, Vector3.Distance(new Vector3(0, 1, 0), elbow.Position), 3); // bones keep their lengths
        // The goal lies at positive Z and the probe's hint at Z = -5, so a negative elbow Z can
        // only come from following the hint.
        Assert.True(elbow.Position.Z < 0f, $"the elbow bends towards the hint behind: {elbow.Position}");
    }

    [Fact]
    public void Steady_animation_frames_allocate_nothing()
    {
        using var rt = HeadlessRuntime.Start();
        var loop = At("loop", 3f, 1f, slide: true);
        loop.Loop = true;
        var c = Door();
        c.AddState("Loop", loop);
        c.BaseLayer.IKPass = true;
        var spin = new AnimationClip("spin", ClipWrap.Loop).KeyEuler("", 0f, Vector3.Zero).KeyEuler("", 1f, new Vector3(0, 360, 0));
        var scene = new CutsceneAsset("cut", 1000);
        Animator[] animators = new Animator[50];
        rt.Build(() =>
        {
            for (int i = 0; i < animators.Length; i++)
            {
                var o = new SceneObject("a" + i);
                animators[i] = o.AddComponent<Animator>();
                animators[i].Controller = c;
                o.AddComponent<IKProbe>();
                var p = new SceneObject("p" + i).AddComponent<ClipPlayer>();
                p.AddClip(spin);
            }
            var cam = new SceneObject("cam");
            scene.AddCameraPath(cam.Transform).Key(0, Vector3.Zero, Quaternion.Identity).Key(1000, Vector3.One, Quaternion.Identity);
            scene.AddActivation(new SceneObject("flag"), 0, 500);
            new SceneObject("director").AddComponent<CutscenePlayer>().Play(scene);
        });
        foreach (var a in animators) a.Play("Loop", 0, 0f);
        // Lets the first frames do their one-time setup, so that only steady frames are measured.
        rt.Run(0.5f);
        // The probes add an entry to their lists on each step; room reserved in advance keeps the
        // growth of those lists out of the measurement.
        foreach (var a in animators) a.GetComponent<IKProbe>()!.Layers.Capacity = 10000;
        Assert.Equal(0, HeadlessRuntime.LeastAllocated(() => { for (int i = 0; i < 60; i++) rt.Step(); }));
    }

    [Fact]
    public void A_clip_played_for_the_first_time_mid_game_allocates_nothing()
    {
        // Track rides hand each car over to its loop clip tens of seconds in; that first play must not allocate.
        using var rt = HeadlessRuntime.Start();
        var leadIn = new AnimationClip("lead").KeyPosition("", 0f, Vector3.Zero).KeyPosition("", 0.1f, Vector3.One);
        var lap = new AnimationClip("lap").KeyPosition("", 0f, Vector3.One).KeyPosition("", 1f, Vector3.Zero);
        ClipPlayer player = null!;
        rt.Build(() =>
        {
            player = new SceneObject("car").AddComponent<ClipPlayer>();
            player.AddClip(leadIn);
            player.AddClip(lap);
        });
        rt.Run(0.5f);
        // This counter covers the current thread only, so tests running on other threads do not
        // disturb it. The warm-up above has already paid for the general frame work, which leaves
        // the first play of lap and one step.
        long before = GC.GetAllocatedBytesForCurrentThread();
        player.Play("lap");
        rt.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(player.IsPlaying("lap"));
    }
}
