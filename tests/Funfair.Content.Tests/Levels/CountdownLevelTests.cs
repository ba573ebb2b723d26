/*
 * Plays the timed level on a headless runtime and checks both ways its countdown can end. Both
 * tests start from Open, which gives them the session, the HUD label and the level's timer object,
 * and both close the task card before play goes on. One then lets simulated time run out and
 * restarts from the lose panel; the other wins first and checks that the full time passing
 * afterwards changes nothing.
 */
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Content.Tests.Levels;

/// <summary>Level 5, "Against the clock": the countdown on the HUD, the lose panel when it runs out, none once won.</summary>
public sealed class CountdownLevelTests
{
    /// <summary>
    /// Zero-based index, so 4 is the fifth level; it picks both the plan in LevelPlans.All and the
    /// level's root in Activity.
    /// </summary>
    const int Level = 4;

    /// <summary>
    /// The level index is stored before the session opens, so that the session starts on this
    /// level.
    /// </summary>
    static (PlayThroughTests.Session s, Label clock, SceneObject timer) Open(HeadlessRuntime rt)
    {
        StoredSettings.SetInt("Activity", Level);
        var s = PlayThroughTests.Session.Open(rt);
        var hud = s.Gm.cashBox!.Transform.Root;
        var clock = hud.Find("Countdown/Time")!.SceneObject.GetComponent<Label>()!;
        var root = s.Gm.GetComponent<ActivityManager>()!.Activity[Level];
        var timer = root.Transform.Find("Countdown")!.SceneObject;
        Assert.NotNull(timer.GetComponent<Funfair.Game.Timer>());
        return (s, clock, timer);
    }

    [Fact]
    public void The_clock_runs_out_after_five_minutes_of_play_and_the_lose_panel_offers_a_restart()
    {
        using var rt = HeadlessRuntime.Start();
        var (s, clock, _) = Open(rt);
        s.CloseLevelTask(LevelPlans.All[Level].Task);
        Assert.True(clock.SceneObject.ActiveInHierarchy, "the countdown is not on the HUD");
        rt.Run(1f, 0.25f);
        Assert.Equal("4:59", clock.Text);

        // A pause holds the clock.
        s.Gm.Pasue();
        rt.Run(30f, 0.25f);
        Assert.Equal("4:59", clock.Text);
        s.Gm.Resume();

        // The 30 paused seconds must not count: 300 - 1 - 280 leaves 19, whereas counting them
        // would have ended the level during this run.
        rt.Run(280f, 0.25f);
        Assert.Equal("0:19", clock.Text);
        Assert.Equal(Color.Red, clock.Color);
        Assert.False(s.Gm.losePanel!.ActiveSelf);
        // The clock had counted the moment before the task card paused the game: under a second in all.
        float left = 0;
        // Quarter-second steps add up exactly in a float, and the 30 s cap ends the loop if the
        // panel never shows.
        while (!s.Gm.losePanel.ActiveSelf && left < 30f) { rt.Step(0.25f); left += 0.25f; }
        Assert.InRange(left, 18.5f, 19.5f);
        Assert.Equal("0:00", clock.Text);

        var restart = s.Gm.losePanel.GetComponentsInChildren<Button>().Single(b => b.Name == "RestartButton" || b.Name.Contains("Restart"));
        rt.Click(restart);
        // A reload is recognised by a new GameManager instance; the null check keeps the wait
        // going while there is none.
        Assert.True(rt.RunUntil(() => GameManager.instance != s.Gm && GameManager.instance != null, 10f, 1f / 30f), "the restart did not reload the level");
        Assert.Equal(Level, ProgressManager.ActivityPref);
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }

    [Fact]
    public void A_level_won_in_time_can_no_longer_be_lost()
    {
        using var rt = HeadlessRuntime.Start();
        var (s, clock, timer) = Open(rt);
        var plan = LevelPlans.All[Level];
        s.CloseLevelTask(plan.Task);
        new PlayerHands(rt, s.Gm).PlayLevel5();
        Assert.True(rt.RunUntil(() => s.Gm.winPanel!.ActiveSelf, 5f, 1f / 30f), "the win panel did not show");
        rt.Step(1f / 30f);
        Assert.False(timer.ActiveInHierarchy);
        Assert.False(clock.SceneObject.ActiveInHierarchy);
        // 300 s is the clock's whole length, so a countdown still running would reach zero here.
        rt.Run(300f, 0.25f);
        Assert.False(s.Gm.losePanel!.ActiveSelf);
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }
}
