/*
 * Exercises ActionPerform zones on a headless runtime: what arming, pressing, pausing, hiding and
 * delayed switch-off do to their before and after lists. Build creates two zones inside a gameplay
 * fixture and binds recorders that append to each Zone's Calls, then steps one frame so the zones
 * start. Tests then press the shared action button or call Action directly, advance time in small
 * frames, and compare the recorded order with the state of the fade panel. Both zones work with
 * the same button and panel, taken from the fixture's Game.
 */
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.missions;

public class ActionPointTests
{
    const float Frame = 0.01f;

    sealed class Zone
    {
        public ActionPerform Point = null!;
        public readonly List<string> Calls = new();
    }

    /// <summary>
    /// The configure callback runs while the fixture is still being built, after the recorders are
    /// bound and before the first frame. What it sets is therefore in place when the zones start,
    /// and a handler it binds comes after the recorder in the list.
    /// </summary>
    static (GameplayFixture f, Zone a, Zone b) Build(HeadlessRuntime rt, Action<Zone, Zone>? configure = null)
    {
        Zone a = new(), b = new();
        var f = GameplayFixture.Build(rt, f =>
        {
            foreach (var (z, name) in new[] { (a, "A"), (b, "B") })
            {
                z.Point = new SceneObject("Zone" + name).AddComponent<ActionPerform>();
                var zone = z;
                zone.Point.OnBefore.Bind(() => zone.Calls.Add("before"), "test.Before");
                // The label is chosen when the after list runs, so "after (faded)" shows that the
                // panel was still on at that moment and was switched off later.
                zone.Point.OnAfter.Bind(() => zone.Calls.Add(f.Game.fadeInOut!.ActiveSelf ? "after (faded)" : "after"), "test.After");
            }
            configure?.Invoke(a, b);
        });
        rt.Step(Frame); // zones start
        return (f, a, b);
    }

    [Fact]
    public void Start_up_resets_the_flags_and_takes_the_shared_action_button()
    {
        using var rt = HeadlessRuntime.Start();
        var (f, a, _) = Build(rt, (a, _) =>
        {
            // Both calls come before the first frame, so the true values asserted below can only
            // come from the zone's start-up.
            a.Point.OffFadeInOut();
            a.Point.SetDeactiveBool();
        });
        Assert.True(a.Point.fadeInOut);
        Assert.True(a.Point.offsceneobject);
        Assert.Same(f.Game.ActionButton, a.Point.action);
    }

    [Fact]
    public void The_button_serves_the_zone_armed_last_and_keeps_its_scene_bindings()
    {
        using var rt = HeadlessRuntime.Start();
        var (f, a, b) = Build(rt);
        var button = f.Game.ActionButton!;
        int sceneBound = 0;
        // Stands for a sound bound in the scene. It must fire once on the click, and the listener
        // count of 1 shows that arming two zones added nothing lasting to this list.
        button.OnClick.Bind(() => sceneBound++, "test.Sound");

        button.SceneObject.SetActive(true); // a zone entered shows it
        a.Point.ActionButtonFunction();
        b.Point.ActionButtonFunction();
        button.Click();

        Assert.Empty(a.Calls);
        Assert.Equal(new[] { "before" }, b.Calls);
        Assert.Equal(1, sceneBound);
        Assert.Equal(1, button.OnClick.ListenerCount);
    }

    [Fact]
    public void A_press_runs_before_fades_for_the_action_time_then_runs_after_and_hides_panel_and_button()
    {
        using var rt = HeadlessRuntime.Start();
        var (f, a, _) = Build(rt);
        var button = f.Game.ActionButton!;
        button.SceneObject.SetActive(true);
        a.Point.ActionButtonFunction();

        button.Click();
        Assert.Equal(new[] { "before" }, a.Calls);
        Assert.True(f.Game.fadeInOut!.ActiveSelf);
        // The two runs bracket the action time: nothing more has happened at 1.04 s, and by 1.06 s
        // the after list has run and the panel and button are off.
        rt.Run(1.04f, Frame);
        Assert.Equal(new[] { "before" }, a.Calls);
        rt.Run(0.02f, Frame);
        Assert.Equal(new[] { "before", "after (faded)" }, a.Calls);
        Assert.False(f.Game.fadeInOut.ActiveSelf);
        Assert.False(button.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_second_press_during_the_fade_is_not_acted_on_and_a_press_after_it_is()
    {
        using var rt = HeadlessRuntime.Start();
        var (f, a, _) = Build(rt);
        f.Game.ActionButton!.SceneObject.SetActive(true);
        a.Point.ActionButtonFunction();
        f.Game.ActionButton.Click();
        rt.Run(0.5f, Frame);
        Assert.True(a.Point.IsActing);
        // The key or the pad reaches the button behind the fade; the point still acts once.
        f.Game.ActionButton.Click();
        // Calls the zone without going through the button, so the guard has to sit in the zone
        // itself. The first press still ends on time, at 0.5 + 0.56 = 1.06 s, and the further 1.5
        // s show that neither extra press was queued.
        a.Point.Action();
        rt.Run(0.56f, Frame);
        Assert.Equal(new[] { "before", "after (faded)" }, a.Calls);
        rt.Run(1.5f, Frame);
        Assert.Equal(new[] { "before", "after (faded)" }, a.Calls);
        Assert.False(a.Point.IsActing);

        a.Point.Action();
        rt.Run(1.06f, Frame);
        Assert.Equal(new[] { "before", "after (faded)", "before", "after (faded)" }, a.Calls);
    }

    [Fact]
    public void Without_the_fade_flag_the_panel_stays_off_and_is_switched_off_at_the_end()
    {
        using var rt = HeadlessRuntime.Start();
        var (f, a, _) = Build(rt);
        a.Point.OffFadeInOut();
        a.Point.Action();
        Assert.False(f.Game.fadeInOut!.ActiveSelf);
        // With the panel forced on, the recorder writes "after (faded)" although the zone did not
        // fade. The final check then shows that the end of the action switches the panel off
        // whatever the flag says.
        f.Game.fadeInOut.SetActive(true); // something else showed it
        rt.Run(1.06f, Frame);
        Assert.Equal(new[] { "before", "after (faded)" }, a.Calls);
        Assert.False(f.Game.fadeInOut.ActiveSelf);
    }

    [Fact]
    public void Paused_time_holds_the_action()
    {
        using var rt = HeadlessRuntime.Start();
        var (_, a, _) = Build(rt);
        a.Point.Action();
        // Three seconds of frames at scale zero use up none of the wait, so the full 1.06 s is
        // still needed after the scale returns to 1.
        GameTime.TimeScale = 0f;
        rt.Run(3f, Frame);
        Assert.Equal(new[] { "before" }, a.Calls);
        GameTime.TimeScale = 1f;
        rt.Run(1.06f, Frame);
        Assert.Equal(new[] { "before", "after (faded)" }, a.Calls);
    }

    [Fact]
    public void A_zone_switched_off_by_its_own_before_list_does_nothing_more()
    {
        using var rt = HeadlessRuntime.Start();
        // This handler runs after the recorder, so "before" is still logged. The zone is inactive
        // by the time the list ends, and neither the fade nor the wait may start.
        var (f, a, _) = Build(rt, (a, _) => a.Point.OnBefore.Bind(() => a.Point.SceneObject.SetActive(false), "Zone.SetActive(false)"));
        a.Point.Action();
        rt.Run(2f, Frame);
        Assert.Equal(new[] { "before" }, a.Calls);
        Assert.False(f.Game.fadeInOut!.ActiveSelf);
        Assert.Empty(rt.Errors);
    }

    [Fact]
    public void A_zone_hidden_during_the_wait_never_runs_after_and_leaves_the_fade_as_it_was()
    {
        using var rt = HeadlessRuntime.Start();
        var (f, a, _) = Build(rt);
        a.Point.Action();
        rt.Run(0.5f, Frame);
        // Switching off drops the pending wait, and switching on again does not resume it. The
        // panel stays on because the step that would hide it belongs to the dropped wait.
        a.Point.SceneObject.SetActive(false);
        a.Point.SceneObject.SetActive(true);
        rt.Run(2f, Frame);
        Assert.Equal(new[] { "before" }, a.Calls);
        Assert.True(f.Game.fadeInOut!.ActiveSelf);
        // The cancelled press is over: the zone acts on the next one.
        a.Point.Action();
        rt.Run(1.06f, Frame);
        Assert.Equal(new[] { "before", "before", "after (faded)" }, a.Calls);
    }

    [Fact]
    public void Off_scene_object_switches_the_zone_off_after_its_delay()
    {
        using var rt = HeadlessRuntime.Start();
        var (_, a, _) = Build(rt);
        a.Point.offSceneObject();
        // The switch-off falls between 1.49 s and 1.51 s.
        rt.Run(1.49f, Frame);
        Assert.True(a.Point.SceneObject.ActiveSelf);
        rt.Run(0.02f, Frame);
        Assert.False(a.Point.SceneObject.ActiveSelf);
    }
}
