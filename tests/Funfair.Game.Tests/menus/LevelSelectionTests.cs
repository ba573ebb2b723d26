/*
 * Checks the level selection screen: which cards are open, how a level is stored and loaded, and
 * how the task text is typed. Scene builds ten locked cards, and the first stepped frame opens
 * them according to ProgressManager.UnlockedActivityPref. That value must therefore be set before
 * the step. The chosen level goes into ActivityPref, and loading runs in the background while the
 * bar follows it.
 */
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.menus;

public sealed class LevelSelectionTests : IDisposable
{
    const float Frame = 0.02f;
    readonly HeadlessRuntime rt = HeadlessRuntime.Start();

    public LevelSelectionTests()
    {
        Scenes.Register("Gameplay", Stepped);
        Scenes.Register("Main Menu", () => new SceneObject("menu"));
    }

    /// <summary>
    /// Two progress values around the creation of the root, so the load spans several frames and
    /// the bar can be read halfway.
    /// </summary>
    static IEnumerable<float> Stepped()
    {
        yield return 0.5f;
        new SceneObject("gameplay root");
        yield return 0.9f;
    }

    public void Dispose() => rt.Dispose();

    LevelSelection Scene(string[]? tasks = null)
    {
        LevelSelection s = null!;
        rt.Build(() =>
        {
            var canvas = MenuFixture.Canvas();
            s = canvas.AddComponent<LevelSelection>();
            var levels = new SceneObject("Levels", canvas);
            levels.AddComponent<UIRect>();
            for (int i = 0; i < 10; i++)
            {
                var card = new SceneObject($"Level{i + 1}", levels);
                card.AddComponent<UIRect>();
                card.AddComponent<Image>();
                // Cards begin with the button off, so an open card proves that the screen's start
                // has opened it.
                card.AddComponent<Button>().Interactable = false;
                // The lock must be added before the label, because Unlocked and Locked read it as
                // child 0 of the card.
                new SceneObject("Lock", card).AddComponent<Image>();
                new SceneObject("Label", card).AddComponent<Label>();
            }
            s.levels = levels.Transform;
            s.loading = MenuFixture.Inactive("Loading", canvas);
            var bar = new SceneObject("Bar", canvas);
            bar.AddComponent<UIRect>();
            s.sliderBar = bar.AddComponent<Slider>();
            s.LevelTask = tasks ?? [];
            s.LevelTaskPanel = MenuFixture.Inactive("TaskPanel", canvas);
            s.leveltasktext = new SceneObject("TaskText", s.LevelTaskPanel).AddComponent<Label>();
        });
        return s;
    }

    /// <summary>
    /// Needs both the button on and the lock hidden. Locked needs the opposite of both, so a card
    /// that is only half switched fails either check.
    /// </summary>
    static bool Unlocked(LevelSelection s, int i) =>
        s.levels.GetChild(i).SceneObject.GetComponent<Button>()!.Interactable
        && !s.levels.GetChild(i).GetChild(0).SceneObject.GetComponent<Image>()!.Enabled;

    static bool Locked(LevelSelection s, int i) =>
        !s.levels.GetChild(i).SceneObject.GetComponent<Button>()!.Interactable
        && s.levels.GetChild(i).GetChild(0).SceneObject.GetComponent<Image>()!.Enabled;

    [Theory]
    [InlineData(-1)] // fresh install: nothing stored
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(9)]
    public void Unlocks_every_level_up_to_the_unlocked_one(int unlocked)
    {
        // The -1 row leaves the preference unwritten, which must open the first level just as a
        // stored 0 does.
        if (unlocked >= 0) ProgressManager.UnlockedActivityPref = unlocked;
        var s = Scene();
        rt.Step(Frame);
        int upTo = Math.Max(unlocked, 0);
        for (int i = 0; i < 10; i++)
            Assert.True(i <= upTo ? Unlocked(s, i) : Locked(s, i), $"level {i}");
        Assert.Empty(rt.Errors);
    }

    /// <summary>
    /// Here the negative number really is stored. It is reported as a warning, not as an error, and
    /// level index 0 stays open.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(-40)]
    public void A_stored_unlocked_level_below_the_first_still_leaves_level_one_open(int unlocked)
    {
        ProgressManager.UnlockedActivityPref = unlocked;
        var s = Scene();
        rt.Step(Frame);
        Assert.True(Unlocked(s, 0));
        for (int i = 1; i < 10; i++) Assert.True(Locked(s, i), $"level {i}");
        Assert.Contains(rt.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains($"unlocked level {unlocked}"));
        Assert.Empty(rt.Errors);
    }

    [Fact]
    public void An_unlocked_level_past_the_last_button_is_reported_and_the_rest_still_starts()
    {
        // Ten cards have the indices 0 to 9, so 14 opens them all and is then reported with the
        // valid range.
        ProgressManager.UnlockedActivityPref = 14;
        var s = Scene();
        rt.Step(Frame);
        for (int i = 0; i < 10; i++) Assert.True(Unlocked(s, i));
        Assert.Contains(rt.Errors, e => e.Text.Contains("unlocked level 14") && e.Text.Contains("0 to 9"));
    }

    [Fact]
    public void Play_lvl_stores_its_number_and_loads_the_gameplay_in_the_background()
    {
        // Differs from the level played below, so the 4 read back can only come from PlayLvl.
        ProgressManager.ActivityPref = 7;
        ProgressManager.UnlockedActivityPref = 9;
        var s = Scene();
        rt.Step(Frame);
        s.PlayLvl(4);
        Assert.Equal(4, ProgressManager.ActivityPref);
        // Checked without a step in between: this panel comes up within the call, with no wait
        // before it.
        Assert.True(s.loading.ActiveSelf);
        rt.Step(Frame); // the first build step runs at the end of this frame
        rt.Step(Frame);
        // A progress of 0.5 is shown as 0.5 / 0.99, about 0.505, compared to four decimals.
        Assert.Equal(0.5f / 0.99f, s.sliderBar.Value, 4);
        Assert.True(rt.RunUntil(() => Scenes.ActiveName == "Gameplay", 1f, Frame));
    }

    [Theory]
    [InlineData("LoadGamePlay", "Gameplay")]
    [InlineData("Back", "Main Menu")]
    public void Play_and_back_keep_the_stored_level(string operation, string scene)
    {
        ProgressManager.ActivityPref = 3;
        var s = Scene();
        rt.Step(Frame);
        // Found by name, so both operations must stay public and take no parameters.
        typeof(LevelSelection).GetMethod(operation)!.Invoke(s, null);
        Assert.True(s.loading.ActiveSelf);
        Assert.True(rt.RunUntil(() => Scenes.ActiveName == scene, 1f, Frame));
        Assert.Equal(3, ProgressManager.ActivityPref);
    }

    /// <summary>
    /// Character n is due at 0.75 + (n - 1) * 0.04 s. The third is due at 0.83 s and is checked at
    /// 0.85 s, midway before the fourth at 0.87 s.
    /// </summary>
    [Theory]
    [InlineData("Ride the water slide.")]
    [InlineData("")]
    [InlineData("Find your parents at the big wheel.")]
    public void Task_text_is_typed_one_character_every_0_04s_after_0_75s(string task)
    {
        // The task sits at index 1, so a routine that took the wrong entry would type "first".
        var s = Scene(["first", task]);
        rt.Step(Frame);
        s.leveltasktext.Text = "old";
        s.StartRoutine(s.LevelTasks(1));
        // No frame has run yet. StartRoutine carries the routine up to its first wait, which
        // already shows the panel and clears the old text.
        Assert.True(s.LevelTaskPanel.ActiveSelf);
        Assert.Equal("", s.leveltasktext.Text);
        float t0 = GameTime.Time;
        // The small tolerance absorbs the rounding of many added 0.01 s steps, which could
        // otherwise cost one frame too many.
        void RunTo(float t) { while (GameTime.Time < t0 + t - 1e-4f) rt.Step(0.01f); }
        RunTo(0.74f);
        Assert.Equal("", s.leveltasktext.Text);
        for (int n = 1; n <= task.Length; n++)
        {
            RunTo(0.75f + (n - 1) * 0.04f + 0.02f);
            Assert.Equal(task[..n], s.leveltasktext.Text);
        }
        // For an empty task the loop above does nothing, and this check at 0.77 s is the one that
        // covers the end of the first wait.
        RunTo(0.75f + task.Length * 0.04f + 0.02f);
        Assert.Equal(task, s.leveltasktext.Text);
        Assert.True(s.LevelTaskPanel.ActiveSelf);
    }
}
