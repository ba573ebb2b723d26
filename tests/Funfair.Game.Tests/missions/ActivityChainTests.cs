/*
 * Checks how ActivityManager shows one level root out of several and how each Activity runs its
 * delayed init, completion and failure lists. Park.Build creates the managers and roots, and
 * Manager.Init or NextActivity then reads ProgressManager.ActivityPref and shows the root with
 * that index. Showing a root starts its init wait, which counts scaled game time and is lost when
 * the root is hidden. The stored level has to be set before the manager shows anything, and bad
 * set-ups are expected to log one error that carries the stored value.
 */
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.missions;

public class ActivityChainTests
{
    /// <summary>
    /// Delays are counted in these frames: 0.5 s is 25 of them and 1 s is 50.
    /// </summary>
    const float Frame = 0.02f;

    /// <summary>A save manager, a chain manager and <paramref name="levels"/> level roots, each with an Activity that counts its OnInit.</summary>
    sealed class Park
    {
        public ActivityManager Manager = null!;
        public SceneObject Activities = null!;
        public readonly List<Activity> Roots = new();
        public readonly List<int> Inits = new();

        /// <summary>
        /// Builds everything in one rt.Build call and gives the manager its Activities object last,
        /// when the roots already hang below it. Passing false for withSave or withRoots leaves
        /// that piece out, to test how Init reports it. The same delay goes to every root.
        /// </summary>
        public static Park Build(HeadlessRuntime rt, int levels, bool withSave = true, bool withRoots = true, float delay = 0f)
        {
            var park = new Park();
            rt.Build(() =>
            {
                if (withSave) new SceneObject("SaveManager").AddComponent<SaveManager>();
                park.Manager = new SceneObject("ActivityManager").AddComponent<ActivityManager>();
                park.Activities = new SceneObject("Activities");
                for (int i = 0; i < levels; i++)
                {
                    var root = new SceneObject("Level" + i, park.Activities).AddComponent<Activity>();
                    // A for loop shares one variable between its closures. Without this copy each
                    // handler would add the final value of i, which equals levels, instead of its
                    // own index.
                    int level = i;
                    root.OnInitDelayTimer = delay;
                    root.OnInit.Bind(() => park.Inits.Add(level), "test.Init");
                    park.Roots.Add(root);
                }
                if (withRoots) park.Manager.Activities = park.Activities;
            });
            // Drops anything recorded during creation, so the tests count just the inits they
            // cause.
            park.Inits.Clear();
            return park;
        }

        /// <summary>
        /// Looks at each root's own flag, not at its parents. Indices come out in ascending order,
        /// so the result can be compared directly with an expected array.
        /// </summary>
        public int[] ActiveLevels() => Roots.Select((r, i) => (r, i)).Where(p => p.r.SceneObject.ActiveSelf).Select(p => p.i).ToArray();
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(9, 9)]
    public void Init_shows_only_the_stored_level_root(int? stored, int shown)
    {
        using var rt = HeadlessRuntime.Start();
        // The null case leaves the preference unset and expects level 0, the same as a stored 0.
        if (stored is int s) ProgressManager.ActivityPref = s;
        var park = Park.Build(rt, 10);
        // Saved-active roots hid themselves when created.
        Assert.Empty(park.ActiveLevels());
        // Stops time first, so that the scale of 1 asserted below must have been set by Init.
        GameTime.TimeScale = 0f;

        park.Manager.Init();

        Assert.Equal(new[] { shown }, park.ActiveLevels());
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal(10, park.Manager.Activity.Length);
        Assert.Same(SaveManager.Instance, park.Manager.saveManager);
        Assert.Empty(rt.Errors);
    }

    [Fact]
    public void Init_hides_roots_that_something_showed_before()
    {
        using var rt = HeadlessRuntime.Start();
        ProgressManager.ActivityPref = 2;
        var park = Park.Build(rt, 5);
        // Roots 0 and 4 are shown by hand and neither is the stored level 2, so Init has to hide
        // as well as show.
        park.Roots[0].SceneObject.SetActive(true);
        park.Roots[4].SceneObject.SetActive(true);
        park.Manager.Init();
        Assert.Equal(new[] { 2 }, park.ActiveLevels());
    }

    /// <summary>
    /// The frame count is the delay divided by 0.02 s, with a minimum of one: a zero delay still
    /// waits for the next frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 25)]
    [InlineData(1f, 50)]
    public void On_init_runs_after_its_delay_on_a_later_frame(float delay, int frames)
    {
        using var rt = HeadlessRuntime.Start();
        var park = Park.Build(rt, 3, delay: delay);
        park.Manager.Init();
        Assert.Empty(park.Inits); // never inside the call that showed the root

        // Stops one frame short of the expected one, where nothing may have run yet. With frames
        // at 1 the loop body is skipped.
        for (int i = 1; i < frames; i++) rt.Step(Frame);
        Assert.Empty(park.Inits);
        rt.Step(Frame);
        Assert.Equal(new[] { 0 }, park.Inits);
        // Two more seconds show that a single activation gives a single init.
        rt.Run(2f, Frame);
        Assert.Equal(new[] { 0 }, park.Inits);
    }

    [Fact]
    public void Showing_the_level_again_runs_on_init_again()
    {
        using var rt = HeadlessRuntime.Start();
        var park = Park.Build(rt, 3, delay: 0.1f);
        park.Manager.Init();
        rt.Run(0.2f, Frame);
        // NextActivity does not raise the stored level, it shows whichever level is stored. Here
        // that is still 0, so the same root is shown a second time and its init wait starts
        // afresh.
        park.Manager.NextActivity();
        rt.Run(0.2f, Frame);
        Assert.Equal(new[] { 0, 0 }, park.Inits);
    }

    [Fact]
    public void Steps_inside_a_level_hide_themselves_until_activated()
    {
        using var rt = HeadlessRuntime.Start();
        Activity? step = null;
        int stepInits = 0;
        var park = new Park();
        rt.Build(() =>
        {
            new SceneObject("SaveManager").AddComponent<SaveManager>();
            park.Manager = new SceneObject("ActivityManager").AddComponent<ActivityManager>();
            park.Activities = new SceneObject("Activities");
            var root = new SceneObject("Level0", park.Activities).AddComponent<Activity>();
            step = new SceneObject("Step", root.SceneObject).AddComponent<Activity>();
            step.OnInit.Bind(() => stepInits++, "test.StepInit");
            // The step hides itself on creation, so showing it is left to the root's own OnInit.
            // That makes the two waits run one after the other: frame one runs the root's list,
            // frame two the step's.
            root.OnInit.Bind(() => step.SceneObject.SetActive(true), "Step.SetActive(true)");
            park.Manager.Activities = park.Activities;
        });
        park.Manager.Init();
        // Init has shown the root, but a nested Activity does not come on with its parent.
        Assert.False(step!.SceneObject.ActiveSelf);
        rt.Step(Frame); // the root's OnInit shows the step
        Assert.True(step.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, stepInits);
        rt.Step(Frame);
        Assert.Equal(1, stepInits);
    }

    /// <summary>
    /// Each delayed call keeps its own wait, and a later one neither replaces nor restarts an
    /// earlier one. The first call is made at 0 s and ends at 2 s, the second at 1 s and ends at 3
    /// s.
    /// </summary>
    [Fact]
    public void Two_delayed_completions_run_on_complete_twice()
    {
        using var rt = HeadlessRuntime.Start();
        var park = Park.Build(rt, 1);
        park.Manager.Init();
        var step = park.Roots[0];
        var completions = new List<float>();
        step.OnComplete.Bind(() => completions.Add(GameTime.Time), "test.Complete");

        step.ActivityComplete(2f);
        rt.Run(1f, Frame);
        step.ActivityComplete(2f);
        // Brings the clock to 1.98 s, just before the first completion is due. The next 0.04 s
        // cross the 2 s mark.
        rt.Run(0.98f, Frame);
        Assert.Empty(completions);
        rt.Run(0.04f, Frame);
        Assert.Single(completions);
        rt.Run(1f, Frame);
        Assert.Equal(2, completions.Count);
        Assert.Equal(2f, completions[0], 2);
        Assert.Equal(3f, completions[1], 2);
    }

    [Fact]
    public void A_step_hidden_during_its_wait_never_completes()
    {
        using var rt = HeadlessRuntime.Start();
        var park = Park.Build(rt, 1);
        park.Manager.Init();
        var step = park.Roots[0];
        int completions = 0;
        step.OnComplete.Bind(() => completions++, "test.Complete");

        step.ActivityComplete(1f);
        rt.Run(0.5f, Frame);
        // Going off for a moment is enough to cancel the wait. The 3 s that follow are far longer
        // than the 1 s asked for, so a resumed wait would show up here.
        step.SceneObject.SetActive(false);
        step.SceneObject.SetActive(true);
        rt.Run(3f, Frame);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void A_step_hidden_before_its_init_wait_ends_never_runs_that_init()
    {
        using var rt = HeadlessRuntime.Start();
        var park = Park.Build(rt, 1, delay: 1f);
        park.Manager.Init();
        rt.Run(0.5f, Frame);
        // Hidden halfway through its 1 s delay, the root must not run its list later while
        // inactive.
        park.Roots[0].SceneObject.SetActive(false);
        rt.Run(3f, Frame);
        Assert.Empty(park.Inits);
    }

    [Fact]
    public void Time_scale_zero_holds_the_init_wait()
    {
        using var rt = HeadlessRuntime.Start();
        var park = Park.Build(rt, 1, delay: 1f);
        park.Manager.Init();
        // Has to come after Init, because Init sets the scale back to 1.
        GameTime.TimeScale = 0f; // a level task is up
        rt.Run(5f, Frame);
        Assert.Empty(park.Inits);

        GameTime.TimeScale = 1f;
        // Five paused seconds have used none of the delay, so the full second remains: 0.96 s is
        // too short and 1.02 s is enough.
        rt.Run(0.96f, Frame);
        Assert.Empty(park.Inits);
        rt.Run(0.06f, Frame);
        Assert.Equal(new[] { 0 }, park.Inits);
    }

    [Fact]
    public void Immediate_completion_and_failure_fire_before_returning()
    {
        using var rt = HeadlessRuntime.Start();
        var park = Park.Build(rt, 1);
        var step = park.Roots[0];
        var calls = new List<string>();
        step.OnComplete.Bind(() => calls.Add("complete"), "test.Complete");
        step.OnFailed.Bind(() => calls.Add("failed"), "test.Failed");
        // Init is not called in this test, so the root is still hidden. The calls without a delay
        // run their lists directly and need neither an active root nor a frame.
        step.ActivityComplete();
        Assert.Equal(new[] { "complete" }, calls);
        step.ActivityFailed();
        Assert.Equal(new[] { "complete", "failed" }, calls);
    }

    [Fact]
    public void Extra_init_routines_each_run_on_init()
    {
        using var rt = HeadlessRuntime.Start();
        var park = Park.Build(rt, 1, delay: 0.2f);
        park.Manager.Init();
        // Starts a second init routine beside the one that Init started by showing the root.
        // Neither cancels the other, so both have added their 0 once the 0.2 s delay is over.
        park.Roots[0].OnActivityInit();
        rt.Run(0.5f, Frame);
        Assert.Equal(new[] { 0, 0 }, park.Inits);
    }

    [Fact]
    public void Unlock_operations_store_the_level_but_show_nothing()
    {
        using var rt = HeadlessRuntime.Start();
        ProgressManager.ActivityPref = 3;
        var park = Park.Build(rt, 10);
        park.Manager.Init();

        // Without an argument the stored level goes up by one, from 3 to 4. With an argument it is
        // set to that number. Neither call changes which root is active, and that waits for
        // NextActivity, which goes straight to 7.
        park.Manager.NexActivityUnlock();
        Assert.Equal(4, ProgressManager.ActivityPref);
        Assert.Equal(new[] { 3 }, park.ActiveLevels());

        park.Manager.NexActivityUnlock(7);
        Assert.Equal(7, ProgressManager.ActivityPref);
        Assert.Equal(new[] { 3 }, park.ActiveLevels());

        park.Manager.NextActivity();
        Assert.Equal(new[] { 7 }, park.ActiveLevels());
    }

    /// <summary>
    /// The two strings are pieces the error text must contain: the stored value and the valid
    /// range, which ends at levels - 1. Ten roots give "0 to 9", and a stored 10 is the first value
    /// past the end.
    /// </summary>
    [Theory]
    [InlineData(10, 10, "10", "0 to 9")]
    [InlineData(12, 10, "12", "0 to 9")]
    [InlineData(-1, 10, "-1", "0 to 9")]
    [InlineData(3, 3, "3", "0 to 2")]
    public void A_stored_level_outside_the_roots_shows_nothing_and_says_why(int stored, int levels, string value, string range)
    {
        using var rt = HeadlessRuntime.Start();
        ProgressManager.ActivityPref = stored;
        var park = Park.Build(rt, levels);
        // Shown by hand so that the empty result proves Init hides the roots even when it has no
        // valid one to show.
        park.Roots[0].SceneObject.SetActive(true);
        park.Manager.Init();

        Assert.Empty(park.ActiveLevels());
        var error = Assert.Single(rt.Errors);
        Assert.Contains(value, error.Text);
        Assert.Contains(range, error.Text);
        Assert.Equal(stored, ProgressManager.ActivityPref); // nothing is repaired behind the player's back
    }

    [Fact]
    public void Unbounded_unlock_is_reported_at_the_next_show()
    {
        using var rt = HeadlessRuntime.Start();
        ProgressManager.ActivityPref = 9;
        var park = Park.Build(rt, 10);
        park.Manager.Init();
        // The last valid index is 9, and the unlock stores 10 without clamping it.
        park.Manager.NexActivityUnlock();
        Assert.Equal(10, ProgressManager.ActivityPref);
        park.Manager.NextActivity();
        Assert.Empty(park.ActiveLevels());
        Assert.Contains(rt.Errors, e => e.Text.Contains("10") && e.Text.Contains("0 to 9"));
    }

    [Fact]
    public void Missing_save_manager_hides_every_root_and_says_why()
    {
        using var rt = HeadlessRuntime.Start();
        ProgressManager.ActivityPref = 2;
        // The stored 2 is a valid index among four roots, so the missing save manager is the sole
        // reason nothing is shown.
        var park = Park.Build(rt, 4, withSave: false);
        park.Roots[2].SceneObject.SetActive(true);
        park.Manager.Init();

        Assert.Empty(park.ActiveLevels());
        var error = Assert.Single(rt.Errors);
        Assert.Contains("SaveManager", error.Text);
        Assert.Contains("2", error.Text);
        Assert.Contains("0 to 3", error.Text);
    }

    [Fact]
    public void Missing_activities_leaves_the_roots_as_they_are_and_says_why()
    {
        using var rt = HeadlessRuntime.Start();
        ProgressManager.ActivityPref = 5;
        // Without its Activities object the manager has no roots to hide, so root 1 stays as it
        // was. The time scale is still reset on this path.
        var park = Park.Build(rt, 3, withRoots: false);
        park.Roots[1].SceneObject.SetActive(true);
        GameTime.TimeScale = 0f;
        park.Manager.Init();

        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal(new[] { 1 }, park.ActiveLevels());
        var error = Assert.Single(rt.Errors);
        Assert.Contains("Activities", error.Text);
        Assert.Contains("5", error.Text);
    }

    [Fact]
    public void The_first_manager_registers_and_a_second_is_ignored()
    {
        using var rt = HeadlessRuntime.Start();
        ActivityManager? a = null, b = null;
        rt.Build(() =>
        {
            a = new SceneObject("A").AddComponent<ActivityManager>();
            b = new SceneObject("B").AddComponent<ActivityManager>();
        });
        // The second manager does not take over, neither while the first lives nor after it is
        // destroyed. Instance then becomes null at once, without a frame in between.
        Assert.Same(a, ActivityManager.Instance);
        SceneObject.Destroy(a!.SceneObject);
        Assert.Null(ActivityManager.Instance);
    }
}
