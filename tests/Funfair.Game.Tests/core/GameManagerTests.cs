/*
 * Checks the manager of the gameplay scene: start-up, avatar choice, rewards and unlocks, moving
 * on, skipping, pausing, loading and delayed completion. Tests write the stored progress first and
 * build the scene with GameplayFixture afterwards, because creation and start-up read it. The
 * first rt.Step carries the start-up, so tests that need a running manager take one step before
 * calling it. Scene loads run in the background over several frames, so those tests register the
 * target scenes beforehand and run frames until the old manager is destroyed or the new scene is
 * active.
 */
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.core;

public class GameManagerTests
{
    /// <summary>
    /// Fifty frames make one second, so the timed tests can stop a frame or two on either side of a
    /// deadline.
    /// </summary>
    const float Frame = 0.02f;

    [Fact]
    public void Start_up_logs_the_cash_shows_it_and_shows_the_stored_level()
    {
        using var rt = HeadlessRuntime.Start();
        ProgressManager.ActivityPref = 4;
        var f = GameplayFixture.Build(rt);
        Assert.Same(f.Game, GameManager.instance);
        // Time is stopped beforehand so that the later check for 1 proves the start-up resets it,
        // as it must when the scene is loaded from a paused game.
        GameTime.TimeScale = 0f;
        rt.Step(Frame);

        Assert.Contains(rt.Logs, l => l.Text == "PlayerPref300");
        Assert.Equal("300$", f.Game.cashBox!.Text);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal(new[] { 4 }, f.ActiveLevels());
        Assert.Empty(f.LevelInits); // the root's OnInit comes after the start-up, on a later frame
        rt.Step(Frame);
        Assert.Equal(new[] { 4 }, f.LevelInits);
        Assert.Empty(rt.Errors);
        // The 300 shown is the default for a missing key. Reading it must not store it.
        Assert.False(StoredSettings.HasKey("Cashpref"));
    }

    [Theory]
    [InlineData(0, "playerBoy")]
    [InlineData(1, "playerGirl")]
    public void Creation_picks_the_player_of_the_stored_avatar(int avatar, string expected)
    {
        using var rt = HeadlessRuntime.Start();
        ProgressManager.CharacterPref = avatar;
        var f = GameplayFixture.Build(rt);
        // No step has run yet, so the player and the camera target are already chosen at creation.
        Assert.Equal(expected, f.Game.player!.Name);
        Assert.Same(f.Game.freeLookCam!.GetComponent<OrbitCameraRig>(), f.Game.Camera);
        Assert.Same(f.Game.player.Transform, f.Game.Camera!.Target);
    }

    [Fact]
    public void Another_avatar_number_keeps_the_scenes_player_and_camera_target()
    {
        using var rt = HeadlessRuntime.Start();
        // 3 matches neither avatar 0 nor avatar 1, so creation has nothing to pick.
        ProgressManager.CharacterPref = 3;
        SceneObject? scenePlayer = null;
        Transform? sceneTarget = null;
        // The callback runs before the manager is created, so these values stand for what the
        // scene itself had set.
        var f = GameplayFixture.Build(rt, f =>
        {
            scenePlayer = f.Game.playerGirl;
            f.Game.player = scenePlayer;
            sceneTarget = new SceneObject("somewhere").Transform;
            f.Game.freeLookCam!.GetComponent<OrbitCameraRig>()!.Target = sceneTarget;
        });
        Assert.Same(scenePlayer, f.Game.player);
        Assert.Same(sceneTarget, f.Game.Camera!.Target);
    }

    /// <summary>
    /// The unlock moves up by one only when the finished level equals the unlocked one, and stops
    /// at 9: level 5 with 5 unlocked gives 6, level 3 with 6 unlocked stays at 6, and 9 with 9
    /// stays at 9.
    /// </summary>
    [Theory]
    // level, unlocked, cash before -> unlocked after
    [InlineData(0, 0, 300, 1)]
    [InlineData(3, 6, 300, 6)]
    [InlineData(5, 5, 120, 6)]
    [InlineData(8, 8, 300, 9)]
    [InlineData(9, 9, 300, 9)]
    [InlineData(7, 3, -20, 3)]
    public void Complete_pays_fifty_shows_the_win_panel_and_applies_the_unlock_rule(int level, int unlocked, int cash, int unlockedAfter)
    {
        using var rt = HeadlessRuntime.Start();
        ProgressManager.ActivityPref = level;
        ProgressManager.UnlockedActivityPref = unlocked;
        ProgressManager.CashPref = cash;
        var f = GameplayFixture.Build(rt);
        rt.Step(Frame);

        f.Game.Complete();

        // The reward is added even to a negative balance: -20 becomes 30. The label carries a
        // dollar sign, while the log line is the bare number.
        Assert.Equal(cash + 50, ProgressManager.CashPref);
        Assert.Equal($"{cash + 50}$", f.Game.cashBox!.Text);
        Assert.Contains(rt.Logs, l => l.Text == (cash + 50).ToString());
        Assert.True(f.Game.winPanel!.ActiveSelf);
        Assert.Equal(unlockedAfter, ProgressManager.UnlockedActivityPref);
        // Completing leaves the current level alone; moving on is the work of NextLevel.
        Assert.Equal(level, ProgressManager.ActivityPref);
    }

    /// <summary>
    /// Levels below 9 go up by one, so even -1 leads to 0, while 12 stays as it is. Level 9 has its
    /// own test because its successor is random.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 5)]
    [InlineData(8, 9)]
    [InlineData(-1, 0)]
    [InlineData(12, 12)]
    public void Next_level_stores_the_next_level_and_reloads_gameplay(int level, int next)
    {
        using var rt = HeadlessRuntime.Start();
        GameplayFixture.RegisterScenes();
        ProgressManager.ActivityPref = level;
        var f = GameplayFixture.Build(rt);
        rt.Step(Frame);
        // The panel is opened by hand, without a completion, so that NextLevel has something to
        // close.
        f.Game.winPanel!.SetActive(true);

        f.Game.NextLevel();

        Assert.Equal(next, ProgressManager.ActivityPref);
        Assert.False(f.Game.winPanel.ActiveSelf);
        Assert.True(f.Game.loading!.ActiveSelf);
        // The old manager lives on until the background load finishes, so its destruction marks
        // the scene change. The two-second limit makes a stuck load fail instead of hanging.
        Assert.True(rt.RunUntil(() => f.Game.IsDestroyed, 2f, Frame));
        Assert.Equal("Gameplay", Scenes.ActiveName);
    }

    [Fact]
    public void Next_level_after_the_last_level_picks_each_of_the_first_nine_levels()
    {
        using var rt = HeadlessRuntime.Start();
        GameplayFixture.RegisterScenes();
        var f = GameplayFixture.Build(rt);
        rt.Step(Frame);
        // A fixed seed makes the draws repeatable. With 300 draws over nine levels, each is
        // expected about 33 times, so a level that never appears points to a wrong range.
        GameRandom.Seed(1234);
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            // NextLevel overwrites the stored level, so it is put back to 9 before each draw. No
            // frame runs inside the loop, so the loads it starts can't replace the manager
            // meanwhile.
            ProgressManager.ActivityPref = 9;
            ProgressManager.UnlockedActivityPref = 9;
            f.Game.NextLevel();
            int next = ProgressManager.ActivityPref;
            Assert.InRange(next, 0, 8);
            seen.Add(next);
        }
        Assert.Equal(Enumerable.Range(0, 9), seen.Order());
        Assert.Equal(9, ProgressManager.UnlockedActivityPref);
    }

    /// <summary>
    /// The unlock is applied before the move: from level 8 with 8 unlocked, 9 becomes unlocked and
    /// the next level is drawn from 0 to 8. This differs from NextLevel, which goes from 8 to 9.
    /// Level 9 with only 8 unlocked changes neither value.
    /// </summary>
    [Theory]
    // level, unlocked -> level after (-1: random 0..8), unlocked after
    [InlineData(2, 2, 3, 3)]
    [InlineData(2, 5, 3, 5)]
    [InlineData(7, 7, 8, 8)]
    [InlineData(8, 8, -1, 9)]
    [InlineData(8, 9, -1, 9)]
    [InlineData(9, 9, -1, 9)]
    [InlineData(9, 8, 9, 8)]
    public void Skip_yes_unlocks_moves_on_and_reloads(int level, int unlocked, int levelAfter, int unlockedAfter)
    {
        using var rt = HeadlessRuntime.Start();
        GameplayFixture.RegisterScenes();
        ProgressManager.ActivityPref = level;
        ProgressManager.UnlockedActivityPref = unlocked;
        var f = GameplayFixture.Build(rt);
        rt.Step(Frame);

        f.Game.Skip();
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.True(f.Game.skipPanel!.ActiveSelf);
        f.Game.SkipYes();

        Assert.Equal(unlockedAfter, ProgressManager.UnlockedActivityPref);
        // -1 in the data marks a random result, for which only the range can be checked.
        if (levelAfter >= 0) Assert.Equal(levelAfter, ProgressManager.ActivityPref);
        else Assert.InRange(ProgressManager.ActivityPref, 0, 8);
        Assert.Equal(0f, GameTime.TimeScale); // the skip leaves the game paused until the new scene starts
        // The load must advance although the time scale is 0, or a skip would never leave the old
        // scene.
        Assert.True(rt.RunUntil(() => f.Game.IsDestroyed, 2f, Frame));
        Assert.Equal("Gameplay", Scenes.ActiveName);
        // This step runs the start-up of the new scene's manager, which sets time going again.
        rt.Step(Frame);
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void Skipping_level_eight_lands_on_each_of_the_first_nine_levels()
    {
        using var rt = HeadlessRuntime.Start();
        GameplayFixture.RegisterScenes();
        var f = GameplayFixture.Build(rt);
        rt.Step(Frame);
        GameRandom.Seed(99);
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            // SkipYes changes both values, so both are restored to reach the random choice on each
            // round.
            ProgressManager.ActivityPref = 8;
            ProgressManager.UnlockedActivityPref = 8;
            f.Game.SkipYes();
            seen.Add(ProgressManager.ActivityPref);
        }
        Assert.Equal(Enumerable.Range(0, 9), seen.Order());
    }

    [Fact]
    public void Pause_skip_question_and_resume_switch_time_and_panels()
    {
        using var rt = HeadlessRuntime.Start();
        var f = GameplayFixture.Build(rt);
        rt.Step(Frame);
        var g = f.Game;

        g.Pasue();
        // Comparing time scale and panel as a pair shows that each operation switches both
        // together.
        Assert.Equal((0f, true), (GameTime.TimeScale, g.pasuePanel!.ActiveSelf));
        g.Resume();
        Assert.Equal((1f, false), (GameTime.TimeScale, g.pasuePanel.ActiveSelf));
        g.Skip();
        Assert.Equal((0f, true), (GameTime.TimeScale, g.skipPanel!.ActiveSelf));
        g.SkipNo();
        Assert.Equal((1f, false), (GameTime.TimeScale, g.skipPanel.ActiveSelf));
    }

    /// <summary>
    /// Both ways out are taken with the time scale at 0, so the loading must not wait on game time.
    /// The stored level must come through unchanged.
    /// </summary>
    [Theory]
    [InlineData("MainMenu", "Main Menu")]
    [InlineData("Restart", "Gameplay")]
    public void Paused_game_still_leaves(string operation, string scene)
    {
        using var rt = HeadlessRuntime.Start();
        GameplayFixture.RegisterScenes();
        ProgressManager.ActivityPref = 6;
        var f = GameplayFixture.Build(rt);
        rt.Step(Frame);
        f.Game.Pasue();
        if (operation == "MainMenu") f.Game.MainMenu(); else f.Game.Restart();
        Assert.True(f.Game.loading!.ActiveSelf);
        Assert.True(rt.RunUntil(() => Scenes.ActiveName == scene, 2f, Frame));
        Assert.Equal(6, ProgressManager.ActivityPref);
    }

    [Fact]
    public void A_broken_level_is_reported_and_the_pause_menu_still_leads()
    {
        using var rt = HeadlessRuntime.Start();
        GameplayFixture.RegisterScenes();
        ProgressManager.ActivityPref = 14; // a damaged settings file
        var f = GameplayFixture.Build(rt);
        rt.Step(Frame);

        Assert.Empty(f.ActiveLevels());
        // The message must name both the bad level and the valid range, so that the cause can be
        // read from the log alone.
        Assert.Contains(rt.Errors, e => e.Text.Contains("14") && e.Text.Contains("0 to 9"));
        Assert.Equal("300$", f.Game.cashBox!.Text); // the rest of the start-up still ran

        f.Game.Pasue();
        f.Game.MainMenu();
        Assert.True(rt.RunUntil(() => Scenes.ActiveName == "Main Menu", 2f, Frame));
    }

    [Fact]
    public void A_missing_activity_chain_is_reported_and_the_rest_of_the_start_up_runs()
    {
        using var rt = HeadlessRuntime.Start();
        GameplayFixture.RegisterScenes();
        ProgressManager.ActivityPref = 4;
        var f = GameplayFixture.Build(rt, f => f.Chain.SceneObject.SetActive(false)); // never created, never registered
        // With time stopped first, the checks below prove that the start-up went on past the
        // missing chain to reset time and fill the cash label.
        GameTime.TimeScale = 0f;
        rt.Step(Frame);

        Assert.Null(ActivityManager.Instance);
        Assert.Contains(rt.Errors, e => e.Text.Contains("ActivityManager") && e.Text.Contains("level 4"));
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal("300$", f.Game.cashBox!.Text);
        f.Game.MainMenu();
        Assert.True(rt.RunUntil(() => Scenes.ActiveName == "Main Menu", 2f, Frame));
    }

    /// <summary>
    /// The bar is progress divided by 0.99 and held between 0 and 1: 0.5 / 0.99 gives 0.50505, 1 /
    /// 0.99 is cut to 1, and -0.2 is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5050505f)]
    [InlineData(0.9f, 0.9090909f)]
    [InlineData(0.99f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.2f, 0f)]
    public void The_loading_bar_shows_progress_over_ninety_nine_hundredths(float progress, float bar)
    {
        Assert.Equal(bar, GameManager.LoadingBarValue(progress), 5);
    }

    [Fact]
    public void The_loading_routine_moves_the_bar_every_frame_of_a_background_load()
    {
        using var rt = HeadlessRuntime.Start();
        // The scene is registered as a routine whose yielded numbers are the load's progress, one
        // per frame. Its object is created after the last yield, when the load completes.
        Scenes.Register("Gameplay", Steps);
        static IEnumerable<float> Steps()
        {
            yield return 0.3f;
            yield return 0.6f;
            yield return 0.9f;
            yield return 0.995f;
            new SceneObject("next");
        }
        var f = GameplayFixture.Build(rt);
        rt.Step(Frame);
        var bar = f.Game.slider!.GetComponent<Slider>()!;
        // A leftover value makes the first 0 below meaningful: Restart must reset the bar in the
        // same frame.
        bar.Value = 0.7f;

        f.Game.Restart();
        var seen = new List<float> { bar.Value }; // the first check is in the same frame
        while (!f.Game.IsDestroyed)
        {
            rt.Step(Frame);
            seen.Add(bar.Value); // the last value is set on the frame the new scene replaces this one
        }
        // The first 0 is read right after Restart and the second after one frame, before any
        // progress has arrived. The last value is 0.995 / 0.99, cut to 1.
        Assert.Equal(new[] { 0f, 0f, 0.3f / 0.99f, 0.6f / 0.99f, 0.9f / 0.99f, 1f }, seen.ToArray(), new FloatNear());
        Assert.Equal("Gameplay", Scenes.ActiveName);
    }

    /// <summary>
    /// Treats floats closer than 0.0001 as equal, since the divisions aren't exact. The constant
    /// hash keeps the rule that equal values have equal hashes.
    /// </summary>
    sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) < 1e-4f;
        public int GetHashCode(float v) => 0;
    }

    [Fact]
    public void Delayed_completion_waits_two_seconds_of_game_time_and_two_starts_pay_once()
    {
        using var rt = HeadlessRuntime.Start();
        var f = GameplayFixture.Build(rt);
        rt.Step(Frame);
        // Two completions are started in the same frame by different routes. Both run out after
        // the same two seconds, yet the cash may rise by 50 only once.
        f.Game.DelayCompltFunct();
        f.Game.StartRoutine(f.Game.ActiveCompFun());
        rt.Run(1f, Frame);
        // Three seconds pass with time stopped and must not count towards the delay.
        GameTime.TimeScale = 0f;
        rt.Run(3f, Frame);
        Assert.Equal(300, ProgressManager.CashPref);
        GameTime.TimeScale = 1f;
        // Game time reaches 1 + 0.96 = 1.96 seconds here, just short of two. The next 0.06 brings
        // it to 2.02 and the payment from 300 to 350.
        rt.Run(0.96f, Frame);
        Assert.Equal(300, ProgressManager.CashPref);
        rt.Run(0.06f, Frame);
        Assert.Equal(350, ProgressManager.CashPref);
        Assert.True(f.Game.winPanel!.ActiveSelf);
    }

    [Fact]
    public void Info_and_cross_open_and_close_the_objective_panel_without_pausing()
    {
        using var rt = HeadlessRuntime.Start();
        var f = GameplayFixture.Build(rt);
        rt.Step(Frame);
        var animator = f.Game.objectivePanel!.GetComponent<Animator>()!;
        f.Game.Info();
        // The panel is opened through the animator's "Open" flag, so the flag is checked and not
        // the panel's active state.
        Assert.True(animator.GetBool("Open"));
        Assert.Equal(1f, GameTime.TimeScale);
        f.Game.Cross();
        Assert.False(animator.GetBool("Open"));
    }
}
