using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;
using Funfair.Content.Tests.Levels;

namespace Funfair.Content.Tests.Characters;

/// <summary>
/// The desktop's keys reach exactly the buttons the pointer could click: never one behind the pause, win or
/// lose panel or the fade; and the gameplay panels work by the keys alone.
/// </summary>
public sealed class KeyboardShortcutsTests
{
    const float Frame = 1f / 30f;

    static Button Named(SceneObject under, string name) => under.GetComponentsInChildren<Button>().Single(b => b.Name == name);

    [Fact]
    public void While_paused_E_starts_no_purchase_and_after_resuming_the_keys_buy_the_ticket()
    {
        using var rt = HeadlessRuntime.Start();
        var s = PlayThroughTests.Session.StartLevel(rt, 7);
        var plan = LevelPlans.All[7];
        s.WalkTo(new System.Numerics.Vector3(plan.Steps[0].Goal.X, 0, plan.Steps[0].Goal.Y), plan.Steps[0].Name);
        var gm = s.Gm;
        Assert.True(gm.ActionButton!.SceneObject.ActiveInHierarchy);

        rt.TapKey(Key.Escape);
        Assert.True(gm.pasuePanel!.ActiveSelf);
        rt.TapKey(Key.E);
        rt.Run(1.5f, Frame);
        Assert.False(gm.TicketPanel!.ActiveSelf, "E bought a ticket through the pause panel");
        Assert.Equal(300, ProgressManager.CashPref);

        rt.TapKey(Key.Escape); // the pause panel's back: resume
        Assert.False(gm.pasuePanel.ActiveSelf);
        rt.TapKey(Key.E);
        Assert.True(rt.RunUntil(() => gm.TicketPanel.ActiveSelf, 3f, Frame), "E did not act at the booth");
        Assert.Equal(200, ProgressManager.CashPref);
        // The ticket panel's shade covers the action button: E again charges nothing more.
        rt.TapKey(Key.E);
        rt.Run(1.5f, Frame);
        Assert.Equal(200, ProgressManager.CashPref);
        rt.TapKey(Key.Enter); // BUY, the only button, has the focus
        Assert.False(gm.TicketPanel.ActiveSelf);
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }

    [Fact]
    public void While_the_fade_covers_the_screen_Escape_does_not_reach_the_pause_button()
    {
        using var rt = HeadlessRuntime.Start();
        var s = PlayThroughTests.Session.StartLevel(rt, 1);
        var gm = s.Gm;
        var step = LevelPlans.All[1].Steps[0];
        Assert.True(rt.RunUntil(() => gm.arrowTargetToFollow != null, 5f, Frame));
        s.WalkTo(new System.Numerics.Vector3(step.Goal.X, 0, step.Goal.Y), step.Name);
        rt.TapKey(Key.E);
        Assert.True(gm.fadeInOut!.ActiveSelf, "E did not act");
        rt.Run(0.4f, Frame); // the blinds are closed
        var pause = Named(gm.cashBox!.Transform.Root.SceneObject, "PauseButton");
        Assert.False(UISystem.CanReach(pause));
        rt.TapKey(Key.Escape);
        Assert.False(gm.pasuePanel!.ActiveSelf, "Escape paused through the fade");
        Assert.True(rt.RunUntil(() => !gm.fadeInOut.ActiveSelf, 3f, Frame));
        rt.TapKey(Key.Escape);
        Assert.True(gm.pasuePanel.ActiveSelf);
    }

    [Fact]
    public void After_the_countdown_ran_out_E_does_not_win_the_level_and_Enter_tries_again()
    {
        using var rt = HeadlessRuntime.Start();
        var s = PlayThroughTests.Session.StartLevel(rt, 4);
        var plan = LevelPlans.All[4];
        var gm = s.Gm;
        // In the car, parked short of the water course, until the clock runs out.
        new Funfair.Content.Tests.Levels.PlayerHands(rt, gm).GetInto(ParkVehicles.Of(gm).CarLevel5!);
        Assert.True(rt.RunUntil(() => gm.losePanel!.ActiveSelf, 320f, 0.25f), "the clock did not run out");
        rt.TapKey(Key.E);
        rt.Run(5f, Frame);
        Assert.False(gm.winPanel!.ActiveSelf, "E won the level behind the lose panel");

        rt.TapKey(Key.Enter); // TRY AGAIN, first on the panel
        Assert.True(rt.RunUntil(() => GameManager.instance != gm && GameManager.instance != null, 10f, Frame), "Enter did not restart the level");
    }

    [Fact]
    public void The_task_the_skip_question_and_the_win_panel_work_by_the_keys()
    {
        using var rt = HeadlessRuntime.Start();
        // Level 5: walked to the car, then driven to the water course by the keys.
        StoredSettings.SetInt("Activity", 4);
        var s = PlayThroughTests.Session.Open(rt);
        var gm = s.Gm;
        var plan = LevelPlans.All[4];
        s.CloseLevelTask(plan.Task);

        // T opens the task; Escape closes it (its X is the panel's back) instead of pausing.
        var objective = gm.objectivePanel!.GetComponent<Animator>()!;
        rt.TapKey(Key.T);
        Assert.True(objective.GetBool("Open"));
        rt.Run(0.6f, Frame);
        rt.TapKey(Key.Escape);
        Assert.False(objective.GetBool("Open"));
        Assert.False(gm.pasuePanel!.ActiveSelf);

        // Tab reaches the top bar while walking keys stay with the player; Enter presses SKIP.
        var skip = Named(gm.cashBox!.Transform.Root.SceneObject, "SkipButton");
        for (int i = 0; i < 6 && UISystem.Focused != skip; i++) rt.TapKey(Key.Tab);
        Assert.Same(skip, UISystem.Focused);
        rt.TapKey(Key.Enter);
        var skipPanel = Named(gm.cashBox.Transform.Root.SceneObject, "YesButton").Transform.Parent!.Parent!.SceneObject;
        Assert.True(skipPanel.ActiveSelf, "Enter on SKIP did not ask");
        rt.TapKey(Key.Escape); // NO
        Assert.False(skipPanel.ActiveSelf);

        new Funfair.Content.Tests.Levels.PlayerHands(rt, gm).PlayLevel5();
        Assert.True(rt.RunUntil(() => gm.winPanel!.ActiveSelf, 5f, Frame), "the level was not won");
        rt.TapKey(Key.E);
        rt.TapKey(Key.Enter); // NEXT LEVEL
        Assert.True(rt.RunUntil(() => GameManager.instance != gm && GameManager.instance != null, 10f, Frame), "Enter on the win panel did not load the next level");
        Assert.Equal(5, ProgressManager.ActivityPref);
    }
}
